'use strict';
// Player accounts: sign-up from a verified ID token, the user-record updates, lives and the
// friends' records.
const crypto = require('crypto');
const Parse = require('parse/node');
const P = require('./params');
const { db, USER_COLUMNS, PUBLIC_COLUMNS, columns, ownUser, publicUser } = require('./db');
const { verifyIdToken } = require('./idtokens');
const { batched } = require('./batches');
const { DatabaseError } = require('pg');

const RID = /^[A-Za-z0-9._:-]{1,64}$/;

async function rest(config, method, path, body) {
  const res = await fetch(`${config.serverURL}${path}`, {
    method,
    headers: {
      'X-Parse-Application-Id': config.appId,
      'X-Parse-Master-Key': config.secrets.masterKey,
      'Content-Type': 'application/json',
    },
    body: body && JSON.stringify(body),
  });
  const answer = await res.json();
  if (!res.ok) throw new Parse.Error(answer.code || Parse.Error.INTERNAL_SERVER_ERROR, answer.error || 'request failed');
  return answer;
}

// One account per verified e-mail address, as the game has always had it (the same player
// reaches one account through either provider). A token without an e-mail, or with one the
// provider says it has not verified, keys the account by provider and subject instead.
function accountKey(providerId, claims) {
  const mail = typeof claims.email === 'string' ? claims.email.trim().toLowerCase() : '';
  if (mail && claims.email_verified !== false) return `mail:${mail}`;
  return `sub:${providerId}:${claims.sub}`;
}

function username(key) {
  return crypto.createHash('sha256').update(key).digest('hex').slice(0, 40);
}

async function newSession(config, userId, providerId) {
  const token = 'r:' + crypto.randomBytes(24).toString('hex');
  const expires = new Date(Date.now() + config.sessionSeconds * 1000);
  await rest(config, 'POST', '/classes/_Session', {
    sessionToken: token,
    user: { __type: 'Pointer', className: '_User', objectId: userId },
    createdWith: { action: 'login', authProvider: providerId },
    restricted: false,
    expiresAt: { __type: 'Date', iso: expires.toISOString() },
  });
  return token;
}

async function loadUser(userId) {
  const { rows } = await db().query(`SELECT ${columns(USER_COLUMNS)} FROM "_User" WHERE "objectId" = $1`, [userId]);
  return rows[0] ? ownUser(rows[0]) : null;
}

async function findByUsername(name) {
  const { rows } = await db().query('SELECT "objectId" FROM "_User" WHERE "username" = $1', [name]);
  return rows[0]?.objectId;
}

async function signup(config, params) {
  const L = config.limits;
  const providerId = P.text(params, 'providerId', 8);
  const idToken = P.text(params, 'idToken', 8192);
  const displayName = P.text(params, 'displayName', L.displayName).trim();
  if (!displayName) throw P.refuse('"displayName" is empty');
  const gems = P.int(params, 'gems', 0, L.gemBalance, { optional: true, fallback: 0 });
  const lives = P.num(params, 'lives', 0, L.lives, { optional: true, fallback: 0 });
  const cloudN = P.int(params, 'cloudN', 1, config.levels, { optional: true, fallback: 1 });
  const stars = P.int(params, 'stars', 0, 3 * config.levels, { optional: true, fallback: 0 });

  const claims = await verifyIdToken(config.providers, providerId, idToken);
  const name = username(accountKey(providerId, claims));
  const email = typeof claims.email === 'string' && claims.email
    ? claims.email.slice(0, 254)
    : `${claims.sub}@${config.placeholderMailDomain}`;

  let userId = await findByUsername(name);
  if (!userId) {
    const now = Date.now();
    try {
      const created = await rest(config, 'POST', '/users', {
        username: name,
        // Nobody ever logs in with a password: sessions come from verified ID tokens only.
        password: crypto.randomBytes(32).toString('base64url'),
        dName: displayName,
        pId: providerId,
        pUid: claims.sub,
        fbId: providerId === 'FB' ? claims.sub : undefined,
        mail: email,
        gems,
        lives: Math.floor(lives),
        currentLives: lives,
        mTime: now,
        cloudN,
        stars,
        rids: [],
        progressAt: { __type: 'Date', iso: new Date(now).toISOString() },
      });
      return { code: 201, user: await loadUser(created.objectId), sessionToken: await newSession(config, created.objectId, providerId) };
    } catch (e) {
      // Two first sign-ups of one player at once: the second finds the account made by the first.
      if (!(e instanceof Parse.Error) || e.code !== Parse.Error.USERNAME_TAKEN) throw e;
      userId = await findByUsername(name);
      if (!userId) throw e;
    }
  }
  // An existing account: the device's values are not applied; the game asks the player whether
  // to replace its own data with this record.
  return { code: 202, user: await loadUser(userId), sessionToken: await newSession(config, userId, providerId) };
}

// Turns the members of an update request into checked changes; throws before anything is applied.
function readUserChange(config, body) {
  const L = config.limits;
  const change = {};
  change.rid = P.text(body, 'rid', 64, { optional: true, pattern: RID });
  const name = P.text(body, 'dName', L.displayName, { optional: true });
  if (name !== null) {
    change.dName = name.trim();
    if (!change.dName) throw P.refuse('"dName" is empty');
  }
  change.fbId = P.text(body, 'fbId', L.text, { optional: true, pattern: /^[A-Za-z0-9._:-]+$/ });
  // The social network's ID token that proves the player is the owner of that "fbId".
  change.fbIdToken = change.fbId && P.text(body, 'idToken', 8192, { optional: true });
  change.gems = P.int(body, 'gems', -L.gemChange, L.gemChange, { optional: true, fallback: 0 });
  change.pAvatars = P.idList(body, 'pAvatars', L.listItems, L.text);
  change.avatar = P.text(body, 'avatar', L.text, { optional: true });
  change.cloudN = P.int(body, 'cloudN', 0, config.levels, { optional: true, fallback: 1 });
  change.stars = P.int(body, 'stars', 0, 3 * config.levels, { optional: true, fallback: 0 });
  const stickers = P.map(body, 'pStickers', L.listItems);
  if (stickers) {
    for (const [group, progress] of Object.entries(stickers)) {
      if (group.length === 0 || group.length > 16) throw P.refuse('"pStickers" has a group name of an unexpected length');
      P.int({ [`pStickers.${group}`]: progress }, `pStickers.${group}`, 0, L.score);
    }
    change.pStickers = stickers;
  }
  change.sticker = P.text(body, 'sticker', L.text, { optional: true });
  const boosters = P.map(body, 'boosters', config.boosterTypes.length);
  if (boosters) {
    for (const [type, amount] of Object.entries(boosters)) {
      if (!config.boosterTypes.includes(type)) throw P.refuse(`"boosters" names an unknown booster type "${type.slice(0, 32)}"`);
      P.int({ [`boosters.${type}`]: amount }, `boosters.${type}`, -L.boosterChange, L.boosterChange);
    }
    change.boosters = boosters;
  }
  const pdu = P.list(body, 'pdu', L.listItems);
  if (pdu) {
    pdu.forEach((id, i) => P.int({ [`pdu[${i}]`]: id }, `pdu[${i}]`, 0, 1000000));
    change.pdu = pdu.map(Number);
  }
  change.du = P.int(body, 'du', 0, 2147483647, { optional: true, fallback: 0 });
  change.mb = P.int(body, 'mb', -L.magicBoxChange, L.magicBoxChange, { optional: true, fallback: 0 });
  return change;
}

// What each update of a statement carries: one array per member, a row per update (several are
// used more than once); the two bounds are the same for every row.
const SENT = [
  ['user', 'text'], ['dName', 'text'], ['fbId', 'text'], ['gems', 'double precision'], ['pAvatars', 'jsonb'],
  ['avatar', 'text'], ['cloudN', 'double precision'], ['stars', 'double precision'], ['pStickers', 'jsonb'],
  ['sticker', 'text'], ['boosters', 'jsonb'], ['pdu', 'jsonb'], ['du', 'double precision'], ['mb', 'double precision'],
  ['rid', 'text'],
];
const param = {
  ...Object.fromEntries(SENT.map(([name]) => [name, `s."s_${name}"`])),
  ridsKept: `$${SENT.length + 1}::integer`, balanceMax: `$${SENT.length + 2}::double precision`,
};

// A stored count with a change added, kept between 0 and the balance bound.
const added = (column, change) =>
  `CASE WHEN ${change} = 0 THEN ${column} ELSE LEAST(${param.balanceMax}, GREATEST(0, trunc(COALESCE(${column}, 0)) + ${change})) END`;

// A stored list with the items it lacks appended, in the order sent.
const unioned = (column, items) => `CASE WHEN ${items} IS NULL THEN ${column} ELSE COALESCE(${column}, '[]') || COALESCE(
    (SELECT jsonb_agg(e.value ORDER BY e.n) FROM jsonb_array_elements(${items}) WITH ORDINALITY AS e(value, n)
     WHERE NOT COALESCE(${column}, '[]') @> jsonb_build_array(e.value)), '[]') END`;

// A stored map of whole numbers with the entries sent combined into it; `combine` sees the stored
// number as "old" (0 when missing or not a number) and the sent one as "new".
const merged = (column, entries, combine) => `CASE WHEN ${entries} IS NULL THEN ${column} ELSE COALESCE(${column}, '{}') || COALESCE(
    (SELECT jsonb_object_agg(e.key, ${combine(
    `CASE WHEN jsonb_typeof(${column} -> e.key) = 'number' THEN trunc((${column} ->> e.key)::numeric) ELSE 0 END`,
    'e.value::numeric')})
     FROM jsonb_each(${entries}) AS e), '{}') END`;

// The request ids a row remembers, the newest last: the one sent appended, the oldest dropped past
// the bound. Once a player has played a while the list is full and loses just its first id; only a
// list kept under a larger bound than today's is cut down by more. A player's row is written on every
// update, so this is the common case kept cheap: taking a full list apart and aggregating it again
// cost the database more than the rest of the row's update.
const remembered = (column, rid) => `CASE WHEN ${rid} IS NULL THEN ${column} ELSE (
    SELECT CASE WHEN jsonb_array_length(l.ids) <= ${param.ridsKept} THEN l.ids
      WHEN jsonb_array_length(l.ids) = ${param.ridsKept} + 1 THEN l.ids - 0
      ELSE (SELECT jsonb_agg(k.value ORDER BY k.n) FROM (
        SELECT e.value, e.n FROM jsonb_array_elements(l.ids) WITH ORDINALITY AS e(value, n) ORDER BY e.n DESC LIMIT ${param.ridsKept}) AS k) END
    FROM (SELECT COALESCE(${column}, '[]') || jsonb_build_array(${rid}) AS ids) AS l) END`;

const raised = (column, value) => `CASE WHEN ${value} > COALESCE(${column}, 0) THEN ${value} ELSE ${column} END`;

// The updates of many players in one statement (one commit, one flush of the log), each row a
// player at most once. Each change is the whole of its row's write, so a player's row is locked,
// and a pooled connection held, for one round trip. The rows are locked in the players' order
// first, so two processes' statements never wait on each other in a circle. A remembered request
// id makes its row's WHERE false; when two copies of a request race (two statements), the second
// waits for the first's row lock and PostgreSQL checks the WHERE again on the row the first one
// left, so it applies once.
const UPDATE_USERS = `
  WITH s AS (
    SELECT * FROM unnest(${SENT.map(([, type], i) => `$${i + 1}::${type}[]`).join(', ')})
      AS s(${SENT.map(([name]) => `"s_${name}"`).join(', ')})
  ), locked AS MATERIALIZED (
    SELECT u."objectId" FROM "_User" u JOIN s ON u."objectId" = s."s_user" ORDER BY u."objectId" FOR UPDATE OF u
  )
  UPDATE "_User" u SET
    "dName" = COALESCE(${param.dName}, u."dName"),
    "fbId" = COALESCE(${param.fbId}, u."fbId"),
    "gems" = ${added('u."gems"', param.gems)},
    "pAvatars" = ${unioned('u."pAvatars"', param.pAvatars)},
    "avatar" = COALESCE(${param.avatar}, u."avatar"),
    "cloudN" = ${raised('u."cloudN"', param.cloudN)},
    "stars" = ${raised('u."stars"', param.stars)},
    "pStickers" = ${merged('u."pStickers"', param.pStickers, (old, sent) => `GREATEST(${old}, ${sent})`)},
    "sticker" = COALESCE(${param.sticker}, u."sticker"),
    "boosters" = ${merged('u."boosters"', param.boosters, (old, sent) => `LEAST(${param.balanceMax}, GREATEST(0, ${old} + ${sent}))`)},
    "pdu" = ${unioned('u."pdu"', param.pdu)},
    "du" = CASE WHEN ${param.du} > 0 THEN ${param.du} ELSE u."du" END,
    "mb" = ${added('u."mb"', param.mb)},
    "rids" = ${remembered('u."rids"', param.rid)},
    "updatedAt" = now(),
    "progressAt" = CASE WHEN ${param.cloudN} > COALESCE(u."cloudN", 0) OR ${param.stars} > COALESCE(u."stars", 0)
      THEN now() ELSE u."progressAt" END
  FROM s
  WHERE u."objectId" = s."s_user" AND u."objectId" IN (SELECT "objectId" FROM locked)
    AND (${param.rid} IS NULL OR NOT COALESCE(u."rids", '[]') @> jsonb_build_array(${param.rid}))
  RETURNING ${USER_COLUMNS.map((c) => `u."${c}"`).join(', ')}`;

// A statement the database refused for what one row carried (a value it cannot take, an id that
// another row holds) stored nothing; its other updates are worth sending again on their own.
const oneRowsFault = (e) => e instanceof DatabaseError && /^2[23]/.test(e.code || '');

function storeChangesWith(limits) {
  return batched(async (changes) => {
    const { rows } = await db().query({
      name: 'update-users',
      text: UPDATE_USERS,
      values: [...SENT.map(([name]) => changes.map((c) => c[name])), limits.rememberedRequestIds, limits.gemBalance],
    });
    const byPlayer = new Map(rows.map((row) => [row.objectId, row]));
    return changes.map((c) => byPlayer.get(c.user));
  }, { keyOf: (c) => c.user, oneRowsFault });
}

// A social-network id is how friends find a player (their boards, their friend lists), so it is
// attached only on the network's own word: its ID token, verified as at sign-up, whose subject is
// that id. Sending the id the account already has needs no token.
async function proveSocialId(config, userId, change) {
  if (!change.fbId) return;
  if (change.fbIdToken) {
    const claims = await verifyIdToken(config.providers, 'FB', change.fbIdToken);
    if (claims.sub !== change.fbId) {
      throw new Parse.Error(Parse.Error.INVALID_LINKED_SESSION, 'the ID token ("idToken") is for another social-network id than "fbId"');
    }
    return;
  }
  const stored = await loadUser(userId);
  if (stored && stored.fbId === change.fbId) return;
  throw new Parse.Error(Parse.Error.INVALID_LINKED_SESSION,
    'a social-network id ("fbId") is attached only with that network\'s ID token for it ("idToken")');
}

// One writer per configuration (the tests run servers of several), each grouping the updates
// that arrive together (see batches.js).
const changeStores = new WeakMap();

async function updateUserData(config, userId, change) {
  await proveSocialId(config, userId, change);
  const list = (items) => (items && items.length ? json([...new Set(items)]) : null);
  const numbers = (entries) => entries && json(Object.fromEntries(Object.entries(entries).map(([k, v]) => [k, Number(v)])));
  if (!changeStores.has(config)) changeStores.set(config, storeChangesWith(config.limits));
  let row;
  try {
    row = await changeStores.get(config)({
      user: userId, dName: change.dName || null, fbId: change.fbId || null, gems: change.gems,
      pAvatars: list(change.pAvatars), avatar: change.avatar || null, cloudN: change.cloudN, stars: change.stars,
      pStickers: numbers(change.pStickers), sticker: change.sticker || null, boosters: numbers(change.boosters),
      pdu: list(change.pdu), du: change.du, mb: change.mb, rid: change.rid || null,
    });
  } catch (e) {
    if (e.code === '23505') {
      throw new Parse.Error(Parse.Error.DUPLICATE_VALUE, 'that social-network id belongs to another player');
    }
    throw e;
  }
  if (row) return { code: 200, user: ownUser(row) };
  // No row changed: the request id was applied before (the answer is the record as it is now),
  // or the player has no record.
  const user = await loadUser(userId);
  if (!user) throw new Parse.Error(Parse.Error.OBJECT_NOT_FOUND, 'the player has no record');
  return { code: 200, user };
}

function json(v) {
  return v === null || v === undefined ? null : JSON.stringify(v);
}

async function setLives(config, userId, params) {
  const amount = P.num(params, 'amount', 0, config.limits.lives);
  await db().query(
    'UPDATE "_User" SET "currentLives" = $2, "lives" = $3, "mTime" = $4, "updatedAt" = now() WHERE "objectId" = $1',
    [userId, amount, Math.floor(amount), Date.now()]);
  return { code: 200 };
}

async function getFriendData(config, params) {
  const ids = P.idList(params, 'facebookIds', config.limits.friendIds, config.limits.text);
  if (!ids.length) return [];
  const { rows } = await db().query(
    `SELECT ${columns(PUBLIC_COLUMNS, 'u')} FROM "_User" u WHERE u."fbId" = ANY($1::text[]) LIMIT $2`,
    [ids, config.limits.friendIds]);
  return rows.map(publicUser);
}

module.exports = { signup, readUserChange, updateUserData, setLives, getFriendData, loadUser };
