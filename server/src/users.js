'use strict';
// Player accounts: sign-up from a verified ID token, the user-record updates, lives and the
// friends' records.
const crypto = require('crypto');
const Parse = require('parse/node');
const P = require('./params');
const { db, tx, USER_COLUMNS, PUBLIC_COLUMNS, columns, ownUser, publicUser, int } = require('./db');
const { verifyIdToken } = require('./idtokens');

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

const clamp = (v, lo, hi) => Math.min(hi, Math.max(lo, v));

function union(a, b, toKey = (x) => x) {
  const out = [...(a || [])];
  const seen = new Set(out.map(toKey));
  for (const x of b) if (!seen.has(toKey(x))) { seen.add(toKey(x)); out.push(x); }
  return out;
}

async function updateUserData(config, userId, change) {
  const L = config.limits;
  try {
    return await tx(async (c) => {
      const { rows } = await c.query(`SELECT ${columns(USER_COLUMNS)}, "rids" FROM "_User" WHERE "objectId" = $1 FOR UPDATE`, [userId]);
      if (!rows[0]) throw new Parse.Error(Parse.Error.OBJECT_NOT_FOUND, 'the player has no record');
      const row = rows[0];
      const rids = Array.isArray(row.rids) ? row.rids : [];
      if (change.rid && rids.includes(change.rid)) return { code: 200, user: ownUser(row) };

      const next = { ...row };
      if (change.dName) next.dName = change.dName;
      if (change.fbId) next.fbId = change.fbId;
      if (change.gems) next.gems = clamp(int(row.gems) + change.gems, 0, L.gemBalance);
      if (change.pAvatars.length) next.pAvatars = union(row.pAvatars, change.pAvatars);
      if (change.avatar) next.avatar = change.avatar;
      let progressed = false;
      if (change.cloudN > int(row.cloudN)) { next.cloudN = change.cloudN; progressed = true; }
      if (change.stars > int(row.stars)) { next.stars = change.stars; progressed = true; }
      if (change.pStickers) {
        next.pStickers = { ...(row.pStickers || {}) };
        for (const [group, progress] of Object.entries(change.pStickers)) {
          next.pStickers[group] = Math.max(int(next.pStickers[group]), Number(progress));
        }
      }
      if (change.sticker) next.sticker = change.sticker;
      if (change.boosters) {
        next.boosters = { ...(row.boosters || {}) };
        for (const [type, amount] of Object.entries(change.boosters)) {
          next.boosters[type] = clamp(int(next.boosters[type]) + Number(amount), 0, L.gemBalance);
        }
      }
      if (change.pdu) next.pdu = union(row.pdu, change.pdu);
      if (change.du > 0) next.du = change.du;
      if (change.mb) next.mb = clamp(int(row.mb) + change.mb, 0, L.gemBalance);
      const nextRids = change.rid ? [...rids, change.rid].slice(-L.rememberedRequestIds) : rids;

      await c.query(
        `UPDATE "_User" SET "dName" = $2, "fbId" = $3, "gems" = $4, "pAvatars" = $5, "avatar" = $6,
           "cloudN" = $7, "stars" = $8, "pStickers" = $9, "sticker" = $10, "boosters" = $11, "pdu" = $12,
           "du" = $13, "mb" = $14, "rids" = $15, "updatedAt" = now(),
           "progressAt" = CASE WHEN $16 THEN now() ELSE "progressAt" END
         WHERE "objectId" = $1`,
        [userId, next.dName, next.fbId, next.gems, json(next.pAvatars), next.avatar, next.cloudN, next.stars,
          json(next.pStickers), next.sticker, json(next.boosters), json(next.pdu), next.du, next.mb,
          json(nextRids), progressed]);
      return { code: 200, user: ownUser(next) };
    });
  } catch (e) {
    if (e.code === '23505') {
      throw new Parse.Error(Parse.Error.DUPLICATE_VALUE, 'that social-network id belongs to another player');
    }
    throw e;
  }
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
