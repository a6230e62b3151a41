'use strict';
// Writes that many players send at once, written together. While one statement is under way the
// writes that arrive wait, and the next statement carries them all: a crowd then costs the process
// one round trip and the database one commit (one flush of its log) per batch instead of per
// write. A quiet server sends each write at once, on its own. Every caller is answered when the
// statement that carried its write has committed, so an answer still means the write is stored.

// `write(items)` stores a batch and returns one result per item, in their order. Two items with the
// same `keyOf` (one player's row) never share a statement: the later one goes in the next batch,
// so it sees what the earlier one stored, as it would one after the other.
//
// A statement fails as a whole. When `oneRowsFault(error)` says the database refused it for what
// one item carried (and so stored nothing), the batch's items are written again one to a
// statement, so that only the item at fault fails; any other failure fails the whole batch.
function batched(write, { keyOf, max = 100, oneRowsFault = () => false }) {
  let waiting = [];
  let writing = false;

  async function drain() {
    writing = true;
    while (waiting.length) {
      const batch = [];
      const keys = new Set();
      const later = [];
      for (const job of waiting) {
        const key = keyOf(job.item);
        if (batch.length >= max || keys.has(key)) {
          later.push(job);
        } else {
          keys.add(key);
          batch.push(job);
        }
      }
      waiting = later;
      try {
        const results = await write(batch.map((job) => job.item));
        batch.forEach((job, i) => job.resolve(results[i]));
      } catch (e) {
        if (batch.length > 1 && oneRowsFault(e)) {
          await Promise.all(batch.map((job) => write([job.item]).then((results) => job.resolve(results[0]), job.reject)));
        } else {
          for (const job of batch) job.reject(e);
        }
      }
    }
    writing = false;
  }

  return (item) => new Promise((resolve, reject) => {
    waiting.push({ item, resolve, reject });
    if (!writing) drain();
  });
}

module.exports = { batched };
