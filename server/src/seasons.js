'use strict';
// Challenge seasons. The schedule is configuration: the first season's start, the season
// length, a pool of (level, limit kind, target) that the seasons take in turn, and the prize
// tiers. The current season follows from the clock alone, so nothing has to run at a season's end.
const Parse = require('parse/node');
const P = require('./params');
const { db, tx, PUBLIC_COLUMNS, columns, publicUser, int } = require('./db');
const { keptFor } = require('./boards');
const { batched } = require('./batches');

const TIME = 0; // the level has a time limit; the record is the score, higher is better
const SCORE = 1; // the level has a score target; the record is the time taken, lower is better

function schedule(config) {
  const c = config.challenge;
  return {
    enabled: c.enabled !== false && Array.isArray(c.pool) && c.pool.length > 0,
    start: Date.parse(c.firstSeasonStart),
    length: c.seasonSeconds * 1000,
    c,
  };
}

// The season running at `now`, or 0 before the first one (or when the mode is off).
function currentSeason(config, now) {
  const s = schedule(config);
  if (!s.enabled || !(now >= s.start)) return 0;
  return Math.floor((now - s.start) / s.length) + 1;
}

function season(config, n) {
  const s = schedule(config);
  const entry = s.c.pool[(n - 1) % s.c.pool.length];
  return {
    season: n,
    cid: s.c.cidBase + n,
    oldCID: n > 1 ? s.c.cidBase + n - 1 : 0,
    cloud: entry.cloud,
    limitType: entry.limitType,
    target: entry.target,
    prizes: (entry.prizes || s.c.prizes).map((p) => ({ gems: p.gems, range: p.range, mb: p.mb })),
    startMs: s.start + (n - 1) * s.length,
    endMs: s.start + n * s.length,
  };
}

function endTimeString(ms) {
  return new Date(ms).toISOString().slice(0, 16).replace('T', ' ') + ' UTC';
}

const better = (kind) => (kind === SCORE ? 'LEAST' : 'GREATEST');

function leaderboard(config, info) {
  return seasonBoard(config, info.season, info);
}

const seasonBoard = keptFor(async (config, info) => {
  const order = info.limitType === SCORE ? 'ASC' : 'DESC';
  const { rows } = await db().query(
    `SELECT r."score", ${columns(PUBLIC_COLUMNS, 'u')} FROM "ChallengeRecord" r JOIN "_User" u ON u."objectId" = r."user"
     WHERE r."season" = $1 AND r."score" > 0
     ORDER BY r."score" ${order}, r."reachedAt" ASC, r."objectId" ASC LIMIT $2`,
    [info.season, config.limits.recordsPerPage]);
  return rows.map((r) => ({ user: publicUser(r), season: info.season, score: int(r.score) }));
});

async function recordOf(userId, n) {
  if (!userId) return null;
  const { rows } = await db().query(
    'SELECT "score", "claimed" FROM "ChallengeRecord" WHERE "user" = $1 AND "season" = $2', [userId, n]);
  return rows[0] ? { score: int(rows[0].score), claimed: rows[0].claimed === true } : null;
}

async function challengeData(config, n, now, userId, extra = {}) {
  const info = season(config, n);
  const current = n === currentSeason(config, now);
  const mine = await recordOf(userId, n);
  return {
    cid: info.cid,
    oldCID: info.oldCID,
    remainingTime: current ? Math.max(0, info.endMs - now) : 0,
    limitType: info.limitType,
    target: info.target,
    cloud: info.cloud,
    prizes: info.prizes,
    records: await leaderboard(config, info),
    myRecord: mine ? mine.score : 0,
    isCurrent: current,
    endTimeString: endTimeString(info.endMs),
    isOldRecordClaimed: false,
    season: n,
    isFinal: !current,
    isClaimed: mine ? mine.claimed : false,
    ...extra,
  };
}

// The answer when there is no season: cid 0 is how the game learns there is none.
function noSeason() {
  return { cid: 0, oldCID: 0, remainingTime: -1, records: [], prizes: [], myRecord: 0, isCurrent: false, season: 0 };
}

function remainingTime(config, now) {
  const n = currentSeason(config, now);
  if (!n) return { remainingTime: -1, challengeId: 0, oldChallengeId: 0 };
  const info = season(config, n);
  return { remainingTime: Math.max(0, info.endMs - now), challengeId: info.cid, oldChallengeId: info.oldCID };
}

async function currentData(config, now, userId) {
  const n = currentSeason(config, now);
  return n ? challengeData(config, n, now, userId) : noSeason();
}

// The season that just ended while its prize waits to be claimed, else the current one.
async function oldBeforeNew(config, now, userId) {
  const n = currentSeason(config, now);
  if (!n) return noSeason();
  if (userId && n > 1) {
    const mine = await recordOf(userId, n - 1);
    if (mine && mine.score > 0 && !mine.claimed) return challengeData(config, n - 1, now, userId);
  }
  return challengeData(config, n, now, userId);
}

function readSeason(config, params, now) {
  const n = currentSeason(config, now);
  if (!n) throw P.refuse('there is no challenge season now');
  return { requested: P.int(params, 'season', 1, n), current: n };
}

function readScore(config, params, info) {
  const max = info.limitType === SCORE ? config.limits.seconds : config.limits.score;
  return P.int(params, 'score', 1, max);
}

// Stores each record of a batch where it beats the player's record of the season (a claimed
// season's record is final) and reads the players' public rows, all in one statement. A record that
// beats nothing writes nothing, so most plays cost the database no write at all. The rows are
// written in the players' order, so two processes' batches take their row locks in one order and
// never wait on each other in a circle.
const recordWriter = (fn) => batched(async (records) => {
  const { rows } = await db().query({
    name: `store-records-${fn}`,
    text: `WITH sent AS (
       SELECT * FROM unnest($1::text[], $2::double precision[], $3::double precision[]) AS s("user", "season", "score")
     ), old AS (
       SELECT r."user", r."score", r."claimed" FROM "ChallengeRecord" r JOIN sent s ON r."user" = s."user" AND r."season" = s."season"
     ), stored AS (
       INSERT INTO "ChallengeRecord" ("objectId", "createdAt", "updatedAt", "user", "season", "score", "claimed", "reachedAt")
       SELECT substr(md5(random()::text || clock_timestamp()::text), 1, 10), now(), now(), s."user", s."season", s."score", false, now()
       FROM sent s LEFT JOIN old ON old."user" = s."user"
       WHERE old."user" IS NULL OR NOT (old."claimed" OR ${fn}(old."score", s."score") = old."score")
       ORDER BY s."user"
       ON CONFLICT ("user", "season") DO UPDATE SET
         "reachedAt" = CASE WHEN ${fn}("ChallengeRecord"."score", EXCLUDED."score") <> "ChallengeRecord"."score" THEN now() ELSE "ChallengeRecord"."reachedAt" END,
         "score" = ${fn}("ChallengeRecord"."score", EXCLUDED."score"),
         "updatedAt" = now()
       WHERE NOT "ChallengeRecord"."claimed"
       RETURNING "user", "score"
     )
     SELECT COALESCE(stored."score", old."score") AS "score", ${columns(PUBLIC_COLUMNS, 'u')}
     FROM sent s JOIN "_User" u ON u."objectId" = s."user"
     LEFT JOIN stored ON stored."user" = s."user" LEFT JOIN old ON old."user" = s."user"`,
    values: [records.map((r) => r.userId), records.map((r) => r.season), records.map((r) => r.score)],
  });
  const byPlayer = new Map(rows.map((row) => [row.u_objectId, row]));
  return records.map((r) => byPlayer.get(r.userId));
}, { keyOf: (r) => r.userId });

const writers = { GREATEST: recordWriter('GREATEST'), LEAST: recordWriter('LEAST') };

// Many players' records arrive at once; they are written a batch at a time (see batches.js).
async function storeRecord(userId, info, score) {
  const row = await writers[better(info.limitType)]({ userId, season: info.season, score });
  if (!row) throw new Parse.Error(Parse.Error.OBJECT_NOT_FOUND, 'the player has no record');
  return { user: publicUser(row), score: int(row.score) };
}

// A record for the running season, or for the one that ended moments ago.
async function updateRecordAndGetLeaderboard(config, now, userId, params) {
  const { requested, current } = readSeason(config, params, now);
  const info = season(config, requested);
  if (requested !== current && now > info.endMs + config.challenge.recordGraceSeconds * 1000) {
    throw P.refuse(`season ${requested} has ended`);
  }
  const score = readScore(config, params, info);
  const mine = await storeRecord(userId, info, score);
  return { myRecord: { user: mine.user, season: requested, score: mine.score }, records: await leaderboard(config, info) };
}

// A record the game journalled when it could not be sent. One that comes too late for its season
// is acknowledged and dropped, so the game stops sending it.
async function syncJournalledRecord(config, now, userId, params) {
  const { requested, current } = readSeason(config, params, now);
  const info = season(config, requested);
  const score = readScore(config, params, info);
  if (requested !== current && now > info.endMs + config.challenge.lateRecordSeconds * 1000) {
    return { code: 200, applied: false };
  }
  const mine = await storeRecord(userId, info, score);
  return { code: 200, applied: true, score: mine.score };
}

async function claim(config, now, userId, params) {
  const { requested, current } = readSeason(config, params, now);
  if (requested === current) throw P.refuse(`season ${requested} has not ended yet`);
  const claimedNow = await tx(async (c) => {
    const { rows } = await c.query(
      'SELECT "score", "claimed" FROM "ChallengeRecord" WHERE "user" = $1 AND "season" = $2 FOR UPDATE',
      [userId, requested]);
    if (!rows[0] || !(int(rows[0].score) > 0)) {
      throw new Parse.Error(Parse.Error.VALIDATION_ERROR, `the player has no record in season ${requested}`);
    }
    if (rows[0].claimed) return false;
    await c.query('UPDATE "ChallengeRecord" SET "claimed" = true, "updatedAt" = now() WHERE "user" = $1 AND "season" = $2',
      [userId, requested]);
    return true;
  });
  return challengeData(config, current, now, userId, { isOldRecordClaimed: !claimedNow });
}

async function bySeason(config, now, params) {
  const { requested } = readSeason(config, params, now);
  return challengeData(config, requested, now, null);
}

module.exports = {
  TIME, SCORE, currentSeason, season, remainingTime, currentData, oldBeforeNew,
  updateRecordAndGetLeaderboard, syncJournalledRecord, claim, bySeason,
};
