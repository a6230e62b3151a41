'use strict';
// The connection pool and the row shapes shared by the cloud functions. The classes are Parse
// classes (their tables are made by Parse); the functions read and write their rows with SQL so
// that each change is one transaction and every query can use its index.
const crypto = require('crypto');
const { Pool } = require('pg');

let pool;

function open(connection, size) {
  pool = new Pool({ ...connection, max: size });
  // An idle client that loses its server (PostgreSQL restarted) must not take the process down.
  pool.on('error', () => {});
  return pool;
}

function db() {
  return pool;
}

async function close() {
  if (pool) await pool.end();
  pool = null;
}

async function tx(work) {
  const client = await pool.connect();
  // A checked-out client has no listener of the pool's: the database going away between two
  // statements would otherwise be an uncaught 'error' event, and that ends the process.
  let lost = null;
  const onError = (e) => { lost = e; };
  client.on('error', onError);
  try {
    await client.query('BEGIN');
    const result = await work(client);
    await client.query('COMMIT');
    return result;
  } catch (e) {
    if (!lost) await client.query('ROLLBACK').catch(() => {});
    throw e;
  } finally {
    client.removeListener('error', onError);
    // A client whose connection broke is dropped, not given back to the pool.
    client.release(lost || undefined);
  }
}

const ID_CHARS = 'ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789';
function newObjectId() {
  const bytes = crypto.randomBytes(10);
  let id = '';
  for (const b of bytes) id += ID_CHARS[b % ID_CHARS.length];
  return id;
}

// Every member of the player's own record, as the game reads it.
const USER_COLUMNS = ['objectId', 'dName', 'pId', 'pUid', 'fbId', 'mail', 'gems', 'lives', 'mTime',
  'currentLives', 'pAvatars', 'avatar', 'cloudN', 'stars', 'pStickers', 'sticker', 'boosters', 'pdu', 'du', 'mb'];

// What other players see of a player: no e-mail, no balances, no inventory.
const PUBLIC_COLUMNS = ['objectId', 'dName', 'pId', 'pUid', 'fbId', 'avatar', 'cloudN', 'stars', 'sticker', 'du'];

function columns(names, alias) {
  return names.map((c) => (alias ? `${alias}."${c}" AS "u_${c}"` : `"${c}"`)).join(', ');
}

const int = (v) => (v === null || v === undefined ? 0 : Math.trunc(Number(v)));

function ownUser(row) {
  return {
    objectId: row.objectId,
    dName: row.dName ?? null,
    pId: row.pId ?? null,
    pUid: row.pUid ?? null,
    fbId: row.fbId ?? null,
    email: row.mail ?? null,
    gems: int(row.gems),
    lives: int(row.lives),
    mTime: int(row.mTime),
    currentLives: Number(row.currentLives ?? 0),
    pAvatars: row.pAvatars ?? null,
    avatar: row.avatar ?? null,
    cloudN: Math.max(1, int(row.cloudN)),
    stars: int(row.stars),
    pStickers: row.pStickers ?? null,
    sticker: row.sticker ?? null,
    boosters: row.boosters ?? null,
    pdu: row.pdu ?? null,
    du: int(row.du),
    mb: int(row.mb),
  };
}

// A row selected with columns(PUBLIC_COLUMNS, alias): its members carry the "u_" prefix.
function publicUser(row) {
  return {
    objectId: row.u_objectId,
    dName: row.u_dName ?? null,
    pId: row.u_pId ?? null,
    pUid: row.u_pUid ?? null,
    fbId: row.u_fbId ?? null,
    avatar: row.u_avatar ?? null,
    cloudN: Math.max(1, int(row.u_cloudN)),
    stars: int(row.u_stars),
    sticker: row.u_sticker ?? null,
    du: int(row.u_du),
  };
}

module.exports = { open, db, close, tx, newObjectId, USER_COLUMNS, PUBLIC_COLUMNS, columns, ownUser, publicUser, int };
