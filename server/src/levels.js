'use strict';
// Level records (best score and stars per player and level) and the two kinds of leaderboard.
const P = require('./params');
const { db, PUBLIC_COLUMNS, columns, publicUser, int } = require('./db');
const { keptFor } = require('./boards');

/**
 * An SQL expression, not a value: PostgreSQL evaluates it for each inserted row and gets 10
 * hexadecimal characters. A row that already exists keeps its id, because the update does not set
 * it.
 */
const NEW_ID = "substr(md5(random()::text || clock_timestamp()::text), 1, 10)";

// Keeps the better result: the higher score, and never fewer stars than before.
const UPSERT = `
  INSERT INTO "LevelRecord" ("objectId", "createdAt", "updatedAt", "user", "cloud", "score", "stars", "reachedAt")
  SELECT ${NEW_ID}, now(), now(), $1, r.cloud, r.score, r.stars, now()
  FROM unnest($2::int[], $3::int[], $4::int[]) AS r(cloud, score, stars)
  ON CONFLICT ("user", "cloud") DO UPDATE SET
    "reachedAt" = CASE WHEN EXCLUDED."score" > "LevelRecord"."score" THEN now() ELSE "LevelRecord"."reachedAt" END,
    "score" = GREATEST("LevelRecord"."score", EXCLUDED."score"),
    "stars" = GREATEST("LevelRecord"."stars", EXCLUDED."stars"),
    "updatedAt" = now()
  RETURNING "cloud", "score", "stars"`;

/**
 * Shared by single records and list items, so both obey the same ranges: levels from 1 to
 * config.levels and stars from 0 to 3.
 */
function readRecord(config, fields) {
  return {
    cloud: P.int(fields, 'cloud', 1, config.levels),
    score: P.int(fields, 'score', 0, config.limits.score),
    stars: P.int(fields, 'stars', 0, 3),
  };
}

/**
 * Writes all records in one statement and returns the rows as stored, which can be better than
 * what was sent.
 */
async function upsert(userId, records) {
  // One row per level in a statement: the better of duplicates goes in.
  const best = new Map();
  // PostgreSQL refuses an ON CONFLICT update that meets the same row twice, so duplicates are
  // merged first. Score and stars are taken separately: 900 with 1 star and 700 with 3 stars for
  // one level become 900 with 3 stars.
  for (const r of records) {
    const old = best.get(r.cloud);
    best.set(r.cloud, old ? { cloud: r.cloud, score: Math.max(old.score, r.score), stars: Math.max(old.stars, r.stars) } : r);
  }
  const list = [...best.values()];
  if (!list.length) return [];
  // The three arrays must keep the same order, since unnest pairs them by position.
  const { rows } = await db().query(UPSERT,
    [userId, list.map((r) => r.cloud), list.map((r) => r.score), list.map((r) => r.stars)]);
  return rows;
}

async function updateCloudRecord(config, user, params) {
  const record = readRecord(config, params);
  // One record yields exactly one row, because RETURNING covers the insert and the update alike.
  const [row] = await upsert(user.objectId, [record]);
  return { user, cloud: int(row.cloud), score: int(row.score), stars: int(row.stars) };
}

function readRecordList(config, params) {
  const records = P.list(params, 'records', config.limits.recordsPerPage) || [];
  return records.map((r, i) => {
    if (!r || typeof r !== 'object' || Array.isArray(r)) throw P.refuse(`"records[${i}]" must be an object`);
    try {
      return readRecord(config, r);
    } catch (e) {
      // Changing the message in place keeps the error's class and code, which the wrapper in
      // cloud.js looks at to decide whether the caller may see it.
      e.message = `"records[${i}]": ${e.message}`;
      throw e;
    }
  });
}

async function setCloudRecords(config, userId, params) {
  // The whole list is read before anything is written, so one bad record stops them all. The count
  // is of distinct levels: three records, two of them for the same level, give 2.
  const rows = await upsert(userId, readRecordList(config, params));
  return { code: 200, count: rows.length };
}

async function getCloudRecords(config, user, params) {
  const minCloud = P.int(params, 'minCloud', 1, config.levels);
  const maxCloud = P.int(params, 'maxCloud', minCloud, config.levels);
  // Both ends count: with 50 records a page, levels 1 to 50 pass and 1 to 51 are refused.
  if (maxCloud - minCloud + 1 > config.limits.recordsPerPage) {
    throw P.refuse(`at most ${config.limits.recordsPerPage} levels a page`);
  }
  const { rows } = await db().query(
    `SELECT "cloud", "score", "stars" FROM "LevelRecord"
     WHERE "user" = $1 AND "cloud" BETWEEN $2 AND $3 ORDER BY "cloud"`,
    [user.objectId, minCloud, maxCloud]);
  // Levels without a record are simply absent, so callers must match by cloud and not by position.
  return rows.map((r) => ({ user, cloud: int(r.cloud), score: int(r.score), stars: int(r.stars) }));
}

/**
 * The user's columns get a "u_" prefix, which keeps the record's stars apart from the player's
 * total in the same row.
 */
const BOARD_COLUMNS = `r."cloud", r."score", r."stars", ${columns(PUBLIC_COLUMNS, 'u')}`;
/**
 * Between equal scores the one reached earlier ranks higher; the upsert moves reachedAt only when
 * the score rises. The objectId settles what is left, so the order is fully determined.
 */
const BOARD_ORDER = 'ORDER BY r."score" DESC, r."reachedAt" ASC, r."objectId" ASC';

function boardRows(rows) {
  return rows.map((r) => ({ user: publicUser(r), cloud: int(r.cloud), score: int(r.score), stars: int(r.stars) }));
}

async function getCloudLeaderboardGlobal(config, params) {
  const cloud = P.int(params, 'cloud', 1, config.levels);
  return levelBoard(config, cloud, cloud);
}

/**
 * The rows depend on the level and the configuration, not on who asks, so one kept result can
 * serve different callers.
 */
const levelBoard = keptFor(async (config, cloud) => {
  const { rows } = await db().query(
    `SELECT ${BOARD_COLUMNS} FROM "LevelRecord" r JOIN "_User" u ON u."objectId" = r."user"
     WHERE r."cloud" = $1 AND r."score" > 0 ${BOARD_ORDER} LIMIT $2`,
    [cloud, config.limits.recordsPerPage]);
  return boardRows(rows);
});

async function getCloudLeaderboardFriend(config, params) {
  const cloud = P.int(params, 'cloud', 1, config.levels);
  const ids = P.idList(params, 'friendIds', config.limits.friendIds, config.limits.text);
  if (!ids.length) return [];
  // Friends are matched by fbId, not objectId. The inner join leaves out those with no record for
  // this level.
  const { rows } = await db().query(
    `SELECT ${BOARD_COLUMNS} FROM "_User" u JOIN "LevelRecord" r ON r."user" = u."objectId" AND r."cloud" = $1
     WHERE u."fbId" = ANY($2::text[]) AND r."score" > 0 ${BOARD_ORDER} LIMIT $3`,
    [cloud, ids, config.limits.recordsPerPage]);
  return boardRows(rows);
}

/**
 * Ranks by level, then stars, then the earlier progressAt, with objectId as the last tie-breaker.
 * Both player boards share it.
 */
const PLAYER_ORDER = 'ORDER BY u."cloudN" DESC, u."stars" DESC, u."progressAt" ASC, u."objectId" ASC';

async function getUserLeaderboardGlobal(config) {
  return playerBoard(config, 'players');
}

const playerBoard = keptFor(async (config) => {
  const { rows } = await db().query(
    `SELECT ${columns(PUBLIC_COLUMNS, 'u')} FROM "_User" u ${PLAYER_ORDER} LIMIT $1`,
    [config.limits.recordsPerPage]);
  return rows.map(publicUser);
});

async function getUserLeaderboardFriend(config, params) {
  const ids = P.idList(params, 'friendIds', config.limits.friendIds, config.limits.text);
  // The request's level member is 0 for this board; any other value is ignored.
  if (!ids.length) return [];
  // Reads the players alone, so a friend without any level record still appears here, unlike on a
  // level's board.
  const { rows } = await db().query(
    `SELECT ${columns(PUBLIC_COLUMNS, 'u')} FROM "_User" u WHERE u."fbId" = ANY($1::text[]) ${PLAYER_ORDER} LIMIT $2`,
    [ids, config.limits.recordsPerPage]);
  return rows.map(publicUser);
}

// upsert stays private, so outside callers reach it only through functions that check the ranges
// with readRecord first.
module.exports = {
  updateCloudRecord, setCloudRecords, getCloudRecords,
  getCloudLeaderboardGlobal, getCloudLeaderboardFriend, getUserLeaderboardGlobal, getUserLeaderboardFriend,
};
