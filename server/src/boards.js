'use strict';
// The global boards are the same for every player and asked for far more often than they change,
// so each server process keeps each board's answer for a moment (`boardCacheSeconds`; 0 turns
// it off): a new record shows on them within that moment. A board past its moment is still
// answered at once while one fresh read replaces it, so no player waits for the database on a
// board someone asked for lately.
const MAX_BOARDS = 4096;

function keptFor(load) {
  const kept = new Map();
  return async (config, key, ...args) => {
    const seconds = config.boardCacheSeconds;
    if (!(seconds > 0)) return load(config, ...args);
    const now = Date.now();
    let entry = kept.get(key);
    if (!entry) {
      // The keys are levels and seasons, so this bound only sheds boards nobody asked for lately.
      if (kept.size >= MAX_BOARDS) kept.clear();
      entry = { until: 0, answer: null, reading: null };
      kept.set(key, entry);
    }
    if (entry.until <= now && !entry.reading) {
      entry.reading = load(config, ...args).then((answer) => {
        entry.answer = answer;
        entry.until = Date.now() + seconds * 1000;
        return answer;
      }).finally(() => {
        entry.reading = null;
      });
    }
    // A failed first read fails this request; a failed refresh keeps the older board.
    if (entry.answer) {
      entry.reading?.catch(() => {});
      return entry.answer;
    }
    return entry.reading;
  };
}

module.exports = { keptFor };
