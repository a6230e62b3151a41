'use strict';
// The server's settings: built-in defaults for a development machine, a JSON file on top
// (--config FILE or GLIMMERPOP_SERVER_CONFIG), and secrets from the environment or a file outside
// the repository. Nothing secret is written in this file.
const fs = require('fs');
const path = require('path');
const crypto = require('crypto');

const DAY = 24 * 3600;

const defaults = {
  host: '127.0.0.1',
  port: 1337,
  mountPath: '/parse',
  appId: 'glimmerpop',
  // Where the database cluster, the generated secrets and the logs live.
  dataDir: null,
  db: { host: '127.0.0.1', port: 5433, name: 'glimmerpop', user: 'glimmerpop', poolSize: 20 },
  // Express's "trust proxy": set it to the load balancer's address (or "loopback") when the
  // server runs behind one, so the master-key address check sees the client's address.
  trustProxy: false,
  // How long a session made by signup lasts.
  sessionSeconds: 365 * DAY,
  levels: 1000,
  // How long each server process keeps a global board (a level's, the players', a season's)
  // before it reads it again; 0 reads it for every request.
  boardCacheSeconds: 2,
  // How long each server process remembers which player a session token belongs to. Parse's own
  // 5 s meant a player's every call looked the session up again (two queries and Parse's query
  // machinery), unless the player had called within those 5 s. Nothing a client can do revokes a
  // session (only the cloud functions are open), so the one cost is that a session deleted with
  // the master key stays usable on a process for up to this long.
  sessionCacheSeconds: 600,
  limits: {
    gemChange: 10000,
    gemBalance: 10000000,
    boosterChange: 1000,
    magicBoxChange: 100,
    score: 100000000,
    seconds: 86400,
    lives: 100,
    listItems: 100,
    friendIds: 100,
    text: 64,
    displayName: 40,
    recordsPerPage: 50,
    rememberedRequestIds: 64,
  },
  boosterTypes: ['ColorBomb', 'Stripes', 'Packages', 'ExtraTime', 'ExtraMoves', 'Swap', 'Bomb', 'RandomColor'],
  // The login providers whose ID tokens signup accepts. An issuer of null means the development
  // identity provider that `server/run` starts; a real deployment names the real issuers and its
  // own client ids.
  providers: {
    FB: { issuer: null, clientId: 'glimmerpop-fb' },
    GG: { issuer: null, clientId: 'glimmerpop-gg' },
  },
  // Address used when a provider's token carries no e-mail.
  placeholderMailDomain: 'players.glimmerpop.invalid',
  idp: { enabled: true, host: '127.0.0.1', port: 1338 },
  challenge: {
    enabled: true,
    firstSeasonStart: '2026-01-05T00:00:00Z',
    seasonSeconds: 7 * DAY,
    cidBase: 0,
    // A record that arrives this long after its season ended still counts (the game adds 30 s
    // to the remaining time it is told, and a level may be finished just after the end).
    recordGraceSeconds: 30,
    // A journalled record replayed later than this after its season ended is acknowledged and dropped.
    lateRecordSeconds: 3600,
    pool: [
      { cloud: 6, limitType: 0, target: 90 },
      { cloud: 9, limitType: 1, target: 20000 },
      { cloud: 14, limitType: 0, target: 120 },
      { cloud: 21, limitType: 1, target: 35000 },
    ],
    prizes: [
      { range: 1, gems: 100, mb: 3 },
      { range: 2, gems: 60, mb: 2 },
      { range: 3, gems: 40, mb: 1 },
      { range: 11, gems: 20, mb: 1 },
      { range: 51, gems: 5, mb: 0 },
    ],
  },
};

function isObject(v) {
  return v !== null && typeof v === 'object' && !Array.isArray(v);
}

function merge(base, extra) {
  const out = { ...base };
  for (const [k, v] of Object.entries(extra || {})) {
    out[k] = isObject(v) && isObject(base[k]) ? merge(base[k], v) : v;
  }
  return out;
}

function defaultDataDir() {
  if (process.getuid && process.getuid() === 0) return '/var/lib/glimmerpop-server';
  const base = process.env.XDG_DATA_HOME || path.join(require('os').homedir(), '.local', 'share');
  return path.join(base, 'glimmerpop-server');
}

// Secrets: the environment first, then GLIMMERPOP_SERVER_SECRETS (a JSON file), then
// <dataDir>/secrets.json, which is generated with random values on the first start.
function loadSecrets(dataDir) {
  const names = {
    masterKey: 'PARSE_MASTER_KEY',
    restApiKey: 'GLIMMERPOP_REST_API_KEY',
    dbPassword: 'GLIMMERPOP_DB_PASSWORD',
  };
  const file = process.env.GLIMMERPOP_SERVER_SECRETS || path.join(dataDir, 'secrets.json');
  let stored = {};
  if (fs.existsSync(file)) stored = JSON.parse(fs.readFileSync(file, 'utf8'));
  const secrets = {};
  let generated = false;
  for (const [key, env] of Object.entries(names)) {
    secrets[key] = process.env[env] || stored[key];
    if (!secrets[key]) {
      // The REST key ships inside the game, so it is not a secret; this one is the development
      // default that the game's own configuration names.
      secrets[key] = key === 'restApiKey' ? 'glimmerpop-dev-rest-key' : crypto.randomBytes(24).toString('base64url');
      stored[key] = secrets[key];
      generated = true;
    }
  }
  if (generated && !process.env.GLIMMERPOP_SERVER_SECRETS) {
    fs.mkdirSync(dataDir, { recursive: true });
    fs.writeFileSync(file, JSON.stringify(stored, null, 2), { mode: 0o600 });
  }
  return secrets;
}

// A configuration that cannot work stops the start with a message naming what is wrong.
function checkConfig(config) {
  const problems = [];
  const wholeIn = (v, min, max) => Number.isInteger(v) && v >= min && v <= max;
  if (!wholeIn(config.port, 1, 65535)) problems.push('"port" must be a port number');
  if (!wholeIn(config.levels, 1, 100000)) problems.push('"levels" must be a whole number from 1');
  // Parse's cache would keep an entry with a lifetime of 0 for ever.
  if (!(typeof config.sessionCacheSeconds === 'number' && config.sessionCacheSeconds >= 1 && config.sessionCacheSeconds <= 86400)) {
    problems.push('"sessionCacheSeconds" must be from 1 to 86400');
  }
  for (const [id, p] of Object.entries(config.providers || {})) {
    if (!p || typeof p.clientId !== 'string' || !p.clientId) problems.push(`"providers.${id}.clientId" is missing`);
    if (p && p.issuer !== null && p.issuer !== undefined && !/^https?:\/\//.test(p.issuer)) {
      problems.push(`"providers.${id}.issuer" must be an http(s) URL or null`);
    }
  }
  const c = config.challenge || {};
  if (c.enabled !== false) {
    if (Number.isNaN(Date.parse(c.firstSeasonStart))) problems.push('"challenge.firstSeasonStart" must be a date-time');
    if (!(typeof c.seasonSeconds === 'number' && c.seasonSeconds > 0)) problems.push('"challenge.seasonSeconds" must be above 0');
    if (!Number.isSafeInteger(c.cidBase) || c.cidBase < 0) problems.push('"challenge.cidBase" must be a whole number from 0');
    if (!Array.isArray(c.pool) || c.pool.length === 0) problems.push('"challenge.pool" must list at least one season');
    const checkPrizes = (prizes, where) => {
      if (!Array.isArray(prizes) || prizes.length === 0 || prizes[0].range !== 1) {
        problems.push(`"${where}" must list prize tiers, the first from rank 1`);
        return;
      }
      prizes.forEach((t, i) => {
        if (!wholeIn(t.range, 1, 1e9) || (i > 0 && t.range <= prizes[i - 1].range)) {
          problems.push(`"${where}[${i}].range" must be above the tier before`);
        }
        if (!wholeIn(t.gems, 0, 1e9) || !wholeIn(t.mb, 0, 1e9)) problems.push(`"${where}[${i}]" needs whole gems and mb from 0`);
      });
    };
    checkPrizes(c.prizes, 'challenge.prizes');
    (Array.isArray(c.pool) ? c.pool : []).forEach((e, i) => {
      if (!e || !wholeIn(e.cloud, 1, config.levels)) problems.push(`"challenge.pool[${i}].cloud" must be a level from 1 to ${config.levels}`);
      if (!e || ![0, 1].includes(e.limitType)) problems.push(`"challenge.pool[${i}].limitType" must be 0 (Time) or 1 (Score)`);
      if (!e || !wholeIn(e.target, 1, 1e9)) problems.push(`"challenge.pool[${i}].target" must be a whole number from 1`);
      if (e && e.prizes !== undefined) checkPrizes(e.prizes, `challenge.pool[${i}].prizes`);
    });
  }
  if (problems.length) throw new Error(`the server's configuration cannot work:\n  ${problems.join('\n  ')}`);
  return config;
}

function loadConfig({ file, overrides } = {}) {
  let config = defaults;
  const configFile = file || process.env.GLIMMERPOP_SERVER_CONFIG;
  if (configFile) config = merge(config, JSON.parse(fs.readFileSync(configFile, 'utf8')));
  config = merge(config, overrides || {});
  if (process.env.GLIMMERPOP_SERVER_PORT) config.port = Number(process.env.GLIMMERPOP_SERVER_PORT);
  if (process.env.GLIMMERPOP_DB_PORT) config.db = { ...config.db, port: Number(process.env.GLIMMERPOP_DB_PORT) };
  if (process.env.GLIMMERPOP_IDP_PORT) config.idp = { ...config.idp, port: Number(process.env.GLIMMERPOP_IDP_PORT) };
  checkConfig(config);
  config.dataDir = path.resolve(process.env.GLIMMERPOP_SERVER_DATA || config.dataDir || defaultDataDir());
  config.secrets = loadSecrets(config.dataDir);
  config.serverURL = `http://${config.host}:${config.port}${config.mountPath}`;
  return config;
}

module.exports = { loadConfig, checkConfig, defaults, merge };
