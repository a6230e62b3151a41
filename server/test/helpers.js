'use strict';
// What the tests need to talk to the test server: calls as the game makes them, players signed
// up through ID tokens, and a master-key view of the stored data to prove a refusal changed nothing.
const fs = require('fs');
const path = require('path');
const crypto = require('crypto');
const { signIn } = require('./helpers/signIn');

const URL_BASE = process.env.GP_SERVER_URL;
const config = JSON.parse(fs.readFileSync(process.env.GP_TEST_CONFIG, 'utf8'));
const secrets = JSON.parse(fs.readFileSync(path.join(process.env.GP_TEST_DATA, 'secrets.json'), 'utf8'));
const APP = { 'X-Parse-Application-Id': 'glimmerpop', 'X-Parse-REST-API-Key': secrets.restApiKey };

// One request to the test server; the answer's JSON (or its raw text) beside its status. A
// kept-alive connection the server closes at that very moment fails the request: it is tried once more.
async function request(method, p, { headers = {}, body } = {}) {
  const init = { method, headers: { ...APP, ...headers }, body };
  let res;
  try {
    res = await fetch(`${URL_BASE}${p}`, init);
  } catch (e) {
    if (e.cause?.code !== 'UND_ERR_SOCKET') throw e;
    res = await fetch(`${URL_BASE}${p}`, init);
  }
  const text = await res.text();
  let data;
  try {
    data = JSON.parse(text);
  } catch {
    data = { raw: text };
  }
  return { status: res.status, body: data };
}

// A cloud-function call: a form body for an object of plain values, JSON when `json` is set.
async function call(name, params = {}, { session, json = false, headers = {} } = {}) {
  const h = { ...headers };
  if (session) h['X-Parse-Session-Token'] = session;
  let body;
  if (json) {
    h['Content-Type'] = 'application/json';
    body = JSON.stringify(params);
  } else {
    h['Content-Type'] = 'application/x-www-form-urlencoded';
    body = new URLSearchParams(Object.entries(params).map(([k, v]) => [k, String(v)])).toString();
  }
  const res = await request('POST', `/functions/${name}`, { headers: h, body });
  return { ...res, result: res.body.result };
}

// Any REST path, with chosen headers (for the refusals of direct class access).
function rest(method, p, { headers = {}, body } = {}) {
  return request(method, p, { headers: { 'Content-Type': 'application/json', ...headers }, body: body && JSON.stringify(body) });
}

const master = { 'X-Parse-Master-Key': secrets.masterKey };

// Everything stored about a player: the user row, level records and challenge records.
async function snapshot(userId) {
  const strip = (o) => {
    const { updatedAt, sessionToken, ...rest } = o;
    return rest;
  };
  const user = await rest('GET', `/classes/_User/${userId}`, { headers: master });
  const where = encodeURIComponent(JSON.stringify({ user: { __type: 'Pointer', className: '_User', objectId: userId } }));
  const levels = await rest('GET', `/classes/LevelRecord?where=${where}&order=cloud`, { headers: master });
  const challenge = await rest('GET', `/classes/ChallengeRecord?where=${where}&order=season`, { headers: master });
  return {
    user: strip(user.body),
    levels: (levels.body.results || []).map(strip),
    challenge: (challenge.body.results || []).map(strip),
  };
}

const ISSUER = process.env.GP_IDP_ISSUER;
const CLIENTS = { FB: 'glimmerpop-fb', GG: 'glimmerpop-gg' };

let keyCache;
// The identity provider's own signing key (kept in its data folder), to make tokens it would
// never issue: expired ones, ones for another audience or issuer, ones without an e-mail.
async function providerKey() {
  if (!keyCache) {
    const { importJWK } = await import('jose');
    const keys = JSON.parse(fs.readFileSync(path.join(process.env.GP_TEST_DATA, 'idp', 'keys.json'), 'utf8'));
    const jwk = keys.signing[0];
    keyCache = { key: await importJWK(jwk, 'RS256'), kid: jwk.kid };
  }
  return keyCache;
}

async function idToken(providerId, claims, changes = {}) {
  const { SignJWT, generateKeyPair } = await import('jose');
  const own = await providerKey();
  const key = changes.foreignKey ? (await generateKeyPair('RS256')).privateKey : own.key;
  const now = Math.floor(Date.now() / 1000);
  return new SignJWT({ email_verified: true, ...claims })
    .setProtectedHeader({ alg: 'RS256', kid: own.kid })
    .setIssuer(changes.issuer || ISSUER)
    .setAudience(changes.audience || CLIENTS[providerId])
    .setSubject(claims.sub)
    .setIssuedAt(changes.iat ?? now)
    .setExpirationTime(changes.exp ?? now + 600)
    .sign(key);
}

function unique(prefix = 'p') {
  return `${prefix}${crypto.randomBytes(5).toString('hex')}`;
}

// Signs a player in at the identity provider as the game does (PKCE, loopback redirect), then up
// at the server; `device` are the device's values the game sends along. With `minted` the token
// is made here with the provider's key (quicker, for the many players of the board tests).
async function signup({ provider = 'GG', email = `${unique('m')}@example.test`, name = 'Player', device = {}, minted = false } = {}) {
  let token;
  let sub;
  if (minted) {
    sub = unique('9');
    token = await idToken(provider, { sub, email });
  } else {
    const flow = await signIn({ issuer: ISSUER, clientId: CLIENTS[provider], name, email });
    token = flow.idToken;
    sub = flow.sub;
  }
  const res = await call('signup', { providerId: provider, providerUid: sub, displayName: name, email, idToken: token, ...device });
  return { ...res, sub, email, token, session: res.result?.sessionToken, id: res.result?.user?.objectId };
}

const sleep = (ms) => new Promise((r) => setTimeout(r, ms));

module.exports = { call, rest, master, snapshot, idToken, signup, unique, sleep, config, secrets, ISSUER, CLIENTS };
