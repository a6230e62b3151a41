'use strict';
// The server under load: its own database cluster and servers on free ports over a throwaway
// data folder, 100,000 players and 1,000,000 level records, then autocannon at 100 connections
// against each measured cloud function right after the bare one ("ping") as the yardstick, and
// the user-record update's throughput on 1, 2 and 4 server processes over the one database.
//
// The players' calls come from seeded players in turn (`--playing` of them, each with a session),
// so the calls spread over many rows and sessions as a real crowd's do; half of them have a record
// in the running season, and a challenge score is drawn from the same range as the seeded ones.
//
//   node bench/bench.js [--seconds N] [--rounds N] [--connections N] [--players N] [--records N]
//                       [--processes 1,2,4] [--playing N] [--session-cache S] [--only NAME,...] [--keep]
// --session-cache sets the server's sessionCacheSeconds (to compare it with another lifetime).
// --only measures just the named functions (and skips the scale-out when updateUserData is not among them).
//
// The machine may be busy with other work, so each figure is the median of a few rounds, and
// each round measures the bare function right before the measured one.

const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const crypto = require('node:crypto');
const { parseArgs } = require('node:util');

const autocannon = require('autocannon');
const { Client } = require('pg');
const postgres = require('../src/postgres');
const seasons = require('../src/seasons');
const { signIn } = require('../test/helpers/signIn');
const { throwawayServer, freePort } = require('../test/helpers/throwawayServer');

const { values: args } = parseArgs({
  options: {
    seconds: { type: 'string', default: '5' },
    rounds: { type: 'string', default: '3' },
    connections: { type: 'string', default: '100' },
    players: { type: 'string', default: '100000' },
    records: { type: 'string', default: '1000000' },
    processes: { type: 'string', default: '1,2,4' },
    playing: { type: 'string', default: '5000' },
    'session-cache': { type: 'string', default: '' },
    only: { type: 'string', default: '' },
    keep: { type: 'boolean', default: false },
  },
});
const SECONDS = Number(args.seconds);
const ROUNDS = Number(args.rounds);
const CONNECTIONS = Number(args.connections);
const PLAYERS = Number(args.players);
const RECORDS = Number(args.records);
const PROCESS_COUNTS = args.processes.split(',').map(Number);
const PLAYING = Number(args.playing);
const ONLY = args.only ? args.only.split(',') : null;
const LEVELS_PLAYED = Math.max(1, Math.round((2 * RECORDS) / PLAYERS));

const say = (line = '') => process.stdout.write(`${line}\n`);
const load = () => os.loadavg().map((l) => l.toFixed(1)).join(' ');

// The players and their level records, written straight into the Parse tables in a few
// statements: player i has played levels 1 to 1 + (i mod LEVELS_PLAYED), so early levels have
// the most records, as in a real campaign.
async function seed(db, season) {
  const started = Date.now();
  await db.query(`
    INSERT INTO "_User" ("objectId", "createdAt", "updatedAt", "username", "dName", "pId", "pUid", "fbId", "mail",
      "gems", "lives", "currentLives", "mTime", "cloudN", "stars", "du", "mb", "rids", "progressAt")
    SELECT 'p' || lpad(i::text, 9, '0'), now(), now(), 'bench-' || i, 'Player ' || i, 'FB',
      (200000000000000 + i)::text, (200000000000000 + i)::text, 'p' || i || '@bench.invalid',
      100, 5, 5, 0, 2 + (i % $1), (i * 7) % (3 * (2 + (i % $1))), 0, 0, '[]'::jsonb,
      now() - (i || ' seconds')::interval
    FROM generate_series(1, $2) AS i`, [LEVELS_PLAYED, PLAYERS]);
  await db.query(`
    INSERT INTO "LevelRecord" ("objectId", "createdAt", "updatedAt", "user", "cloud", "score", "stars", "reachedAt")
    SELECT 'r' || lpad((i * 100 + c)::text, 9, '0'), now(), now(), 'p' || lpad(i::text, 9, '0'), c,
      1000 + ((i * 7919 + c * 104729) % 50000), 1 + ((i + c) % 3), now() - ((i + c) || ' seconds')::interval
    FROM generate_series(1, $2) AS i, generate_series(1, $1) AS c
    WHERE c <= 1 + (i % $1)
    LIMIT $3`, [LEVELS_PLAYED, PLAYERS, RECORDS]);
  // Half the players have a record in the running season.
  await db.query(`
    INSERT INTO "ChallengeRecord" ("objectId", "createdAt", "updatedAt", "user", "season", "score", "claimed", "reachedAt")
    SELECT 'c' || lpad(i::text, 9, '0'), now(), now(), 'p' || lpad(i::text, 9, '0'), $1,
      1 + ((i * 7919) % 5000), false, now() - (i || ' seconds')::interval
    FROM generate_series(1, $2, 2) AS i`, [season, PLAYERS]);
  // A database as it would be after a while in service: the rows' hint bits set, the statistics
  // known, and the seeding's write-ahead log checkpointed, so no run pays for the seeding.
  for (const table of ['_User', 'LevelRecord', 'ChallengeRecord']) await db.query(`VACUUM ANALYZE "${table}"`);
  await db.query('CHECKPOINT');
  const counts = await db.query(`SELECT (SELECT count(*) FROM "_User") AS users,
    (SELECT count(*) FROM "LevelRecord") AS records, (SELECT count(*) FROM "ChallengeRecord") AS challenge`);
  return { ...counts.rows[0], seconds: (Date.now() - started) / 1000 };
}

// Processor time, in seconds, that a process has used (from /proc; Linux counts in 1/100 s).
// `exited` adds that of its children that have ended, as the postmaster's ended backends.
function cpuSeconds(pid, { exited = false } = {}) {
  try {
    const stat = fs.readFileSync(`/proc/${pid}/stat`, 'utf8');
    const f = stat.slice(stat.lastIndexOf(')') + 2).split(' ');
    return (Number(f[11]) + Number(f[12]) + (exited ? Number(f[13]) + Number(f[14]) : 0)) / 100;
  } catch {
    return 0;
  }
}

function childrenOf(pid) {
  const found = [];
  for (const entry of fs.readdirSync('/proc')) {
    if (!/^\d+$/.test(entry)) continue;
    try {
      const stat = fs.readFileSync(`/proc/${entry}/stat`, 'utf8');
      if (Number(stat.slice(stat.lastIndexOf(')') + 2).split(' ')[1]) === pid) found.push(Number(entry));
    } catch {
      // gone meanwhile
    }
  }
  return found;
}

// Where the processor time of a run goes: each server process, the database (the postmaster and
// every backend) and this process, whose one thread drives every connection. A share near 100 % of
// a core for this process means the load generator, not the server, set the figure.
function cpuMeter(config, servers) {
  const postmaster = Number(fs.readFileSync(path.join(postgres.clusterDir(config.dataDir), 'postmaster.pid'), 'utf8').split('\n')[0]);
  const sample = () => ({
    at: performance.now(),
    servers: servers.map((s) => cpuSeconds(s.child.pid)),
    loops: servers.map((s) => cpuSeconds(`${s.child.pid}/task/${s.child.pid}`)),
    database: cpuSeconds(postmaster, { exited: true }) + childrenOf(postmaster).reduce((sum, pid) => sum + cpuSeconds(pid), 0),
    generator: cpuSeconds(`${process.pid}/task/${process.pid}`),
  });
  return async (work) => {
    const before = sample();
    const result = await work();
    const after = sample();
    const seconds = (after.at - before.at) / 1000;
    const share = (a, b) => (100 * (a - b)) / seconds;
    result.cpu = {
      servers: after.servers.map((t, i) => share(t, before.servers[i])),
      loops: after.loops.map((t, i) => share(t, before.loops[i])),
      database: share(after.database, before.database),
      generator: share(after.generator, before.generator),
    };
    return result;
  };
}

// The latency below which `p` per cent of the sorted `latencies` lie.
function percentile(latencies, p) {
  if (!latencies.length) return 0;
  return latencies[Math.min(latencies.length - 1, Math.ceil((p / 100) * latencies.length) - 1)];
}

function median(values) {
  const sorted = [...values].sort((a, b) => a - b);
  const mid = sorted.length >> 1;
  return sorted.length % 2 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
}

function medianOf(runs) {
  return {
    rps: median(runs.map((r) => r.rps)),
    p50: median(runs.map((r) => r.p50)),
    p99: median(runs.map((r) => r.p99)),
    p99WithOpening: median(runs.map((r) => r.p99WithOpening)),
    opening: median(runs.map((r) => r.opening)),
    errors: runs.reduce((s, r) => s + r.errors, 0),
  };
}

// One autocannon run per target URL at once, the connections shared out; the figures are the
// sum of the throughputs and the worst of the latencies. `amount` sends that many requests to
// each target instead of running for `seconds`.
//
// Each run opens its connections all at once, and a busy Node process takes new connections in
// slowly (a few dozen a second here, while it answers a thousand requests a second on the ones
// it has), so a first request may wait seconds to be let in, longer the heavier the function.
// That is the cost of 100 clients arriving in the same millisecond, not of a call: the figures
// count from the moment every connection has had its first answer (`opening`) for `seconds`, and
// the p99 of the whole run, opening included, is kept beside them.
async function hammer(targets, { connections = CONNECTIONS, seconds = SECONDS, amount, request }) {
  const per = Math.max(1, Math.round(connections / targets.length));
  const runs = await Promise.all(targets.map((base, target) => new Promise((resolve, reject) => {
    const makeRequest = request.forTarget(target, targets.length);
    const started = performance.now();
    const answered = new Set();
    let open = null;
    const latencies = [];
    const run = autocannon({
      url: `${base}/functions/${request.name}`,
      connections: per,
      // A timed run lasts `seconds` from the opening on (the duration given is only a bound).
      ...(amount ? { amount } : { duration: seconds + 60 }),
      method: 'POST',
      headers: request.headers,
      setupClient: (client) => client.setRequests([{ method: 'POST', setupRequest: makeRequest }]),
    }, (err, result) => (err ? reject(err) : resolve({
      result, latencies, opening: (open ?? performance.now()) - started, window: (performance.now() - (open ?? started)) / 1000,
    })));
    run.on('response', (client, status, bytes, ms) => {
      if (open !== null) {
        latencies.push(ms);
        return;
      }
      answered.add(client);
      if (answered.size === per) {
        open = performance.now();
        if (!amount) setTimeout(() => run.stop(), seconds * 1000);
      }
    });
    run.on('error', reject);
  })));
  const all = runs.map((r) => r.latencies.sort((a, b) => a - b));
  return {
    rps: runs.reduce((s, r) => s + r.latencies.length / Math.max(r.window, 0.001), 0),
    p50: Math.max(...all.map((l) => percentile(l, 50))),
    p99: Math.max(...all.map((l) => percentile(l, 99))),
    p99WithOpening: Math.max(...runs.map((r) => r.result.latency.p99)),
    opening: Math.max(...runs.map((r) => r.opening)),
    errors: runs.reduce((s, r) => s + r.result.errors + r.result.timeouts + r.result.non2xx, 0),
  };
}

async function main() {
  const own = await throwawayServer('glimmerpop-bench-',
    args['session-cache'] ? { sessionCacheSeconds: Number(args['session-cache']) } : {});
  const { config, idp, headers } = own;
  const servers = [];
  const startServer = async (i) => {
    servers[i] = await own.start(i === 0 ? config.port : await freePort());
  };

  try {
    say(`machine: ${os.cpus().length} cores, load ${load()} (1, 5, 15 min)`);
    say('starting PostgreSQL and the server...');
    await startServer(0);
    const base = servers[0].base;
    const db = new Client(postgres.connection(config));
    db.on('error', () => {});
    await db.connect();
    const season = seasons.currentSeason(config, Date.now());
    say(`seeding ${PLAYERS.toLocaleString('en')} players and ${RECORDS.toLocaleString('en')} level records...`);
    const seeded = await seed(db, season);
    say(`seeded ${Number(seeded.users).toLocaleString('en')} players, ${Number(seeded.records).toLocaleString('en')} level records, `
      + `${Number(seeded.challenge).toLocaleString('en')} records of season ${season} in ${seeded.seconds.toFixed(1)} s`);

    // One player signs up the real way, which also gives the session table the columns a
    // session has; then the first `PLAYING` seeded players get a session each, made as signup
    // makes them.
    say(`signing up a player through the identity provider and giving ${PLAYING.toLocaleString('en')} seeded players a session...`);
    const { idToken } = await signIn({ issuer: idp.issuer, clientId: idp.clients.FB, name: 'Bench', email: 'bench@example.test' });
    const signedUp = await (await fetch(`${base}/functions/signup`, {
      method: 'POST', headers, body: JSON.stringify({ providerId: 'FB', idToken, displayName: 'Bench' }),
    })).json();
    if (!signedUp.result?.sessionToken) throw new Error(`signup failed: ${JSON.stringify(signedUp)}`);
    const { rows: tokens } = await db.query(`
      INSERT INTO "_Session" ("objectId", "createdAt", "updatedAt", "sessionToken", "user", "createdWith", "restricted", "expiresAt")
      SELECT 's' || lpad(i::text, 9, '0'), now(), now(), 'r:' || md5(random()::text || i), 'p' || lpad(i::text, 9, '0'),
        '{"action": "login", "authProvider": "FB"}'::jsonb, false, now() + interval '1 year'
      FROM generate_series(1, $1) AS i
      RETURNING "sessionToken"`, [PLAYING]);
    const sessions = tokens.map((r) => r.sessionToken);
    // Every request is the next player's; each server process starts at its own place in the
    // list, so no two processes act for one player at the same moment.
    const asPlayer = (makeBody) => (target, targets) => {
      let next = Math.floor((target * sessions.length) / targets);
      return (req) => ({
        ...req,
        headers: { ...req.headers, 'X-Parse-Session-Token': sessions[next++ % sessions.length] },
        body: JSON.stringify(makeBody()),
      });
    };
    const anyone = (makeBody) => () => (req) => ({ ...req, body: JSON.stringify(makeBody()) });
    const pick = (n) => 1 + crypto.randomInt(n);

    const REQUESTS = {
      ping: { name: 'ping', headers, forTarget: anyone(() => ({})) },
      updateUserData: {
        name: 'updateUserData',
        headers,
        perPlayer: true,
        forTarget: asPlayer(() => ({ rid: crypto.randomUUID(), gems: 1, boosters: { Bomb: 1 } })),
      },
      getCloudLeaderboardGlobal: {
        name: 'getCloudLeaderboardGlobal',
        headers,
        forTarget: anyone(() => ({ cloud: pick(LEVELS_PLAYED) })),
      },
      getUserLeaderboardGlobal: { name: 'getUserLeaderboardGlobal', headers, forTarget: anyone(() => ({})) },
      updateChallengeRecordAndGetLeaderboard: {
        name: 'updateChallengeRecordAndGetLeaderboard',
        headers,
        perPlayer: true,
        forTarget: asPlayer(() => ({ season, score: pick(5000) })),
      },
    };
    const TARGETS = { updateUserData: 3, getCloudLeaderboardGlobal: 2, getUserLeaderboardGlobal: 2, updateChallengeRecordAndGetLeaderboard: 2 };

    // How long the database waits for its write-ahead log to reach the disk: every acknowledged
    // write waits for one such flush, so it bounds the writing functions on a busy disk.
    await db.query('ALTER SYSTEM SET track_wal_io_timing = on');
    await db.query('SELECT pg_reload_conf()');
    const walFlushes = async () => {
      const { rows } = await db.query('SELECT wal_sync AS n, wal_sync_time AS ms FROM pg_stat_wal');
      return { n: Number(rows[0].n), ms: Number(rows[0].ms) };
    };
    const flushFigure = (before, after) => {
      const n = after.n - before.n;
      return n > 0 ? `${(n / (SECONDS * ROUNDS)).toFixed(0)} WAL flushes/s of ${((after.ms - before.ms) / n).toFixed(1)} ms` : '';
    };

    // A server that has run for a while knows its players' sessions: the warm-up sends one call
    // for each of them before any figure is taken.
    const warmUp = (targets, request) => hammer(targets, request.perPlayer
      ? { amount: sessions.length, request } : { seconds: 2, request });
    say('warming up...');
    for (const [name, request] of Object.entries(REQUESTS)) if (!ONLY || name === 'ping' || ONLY.includes(name)) await warmUp([base], request);

    say();
    say(`${CONNECTIONS} connections, one server process; medians of ${ROUNDS} rounds of ${SECONDS} s, `
      + 'each round the bare function right before the measured one, counted once every connection has had an answer');
    say(`load before: ${load()}`);
    const figures = (r) => `${r.rps.toFixed(0).padStart(7)} ${r.p50.toFixed(0).padStart(6)} ${r.p99.toFixed(0).padStart(6)}`;
    say(`${'function'.padEnd(40)} ${'req/s'.padStart(7)} ${'p50 ms'.padStart(6)} ${'p99 ms'.padStart(6)}   `
      + `${'bare req/s'.padStart(10)} ${'p50'.padStart(4)} ${'p99'.padStart(4)}   p99 ratio  target`);
    const verdicts = [];
    const notes = [];
    for (const [name, limit] of Object.entries(TARGETS).filter(([n]) => !ONLY || ONLY.includes(n))) {
      const bareRuns = [];
      const runs = [];
      const walBefore = await walFlushes();
      for (let round = 0; round < ROUNDS; round++) {
        bareRuns.push(await hammer([base], { request: REQUESTS.ping }));
        runs.push(await hammer([base], { request: REQUESTS[name] }));
      }
      const bare = medianOf(bareRuns);
      const measured = medianOf(runs);
      const ratio = median(runs.map((r, i) => r.p99 / Math.max(bareRuns[i].p99, 1)));
      const ok = ratio <= limit;
      verdicts.push(ok);
      const wal = flushFigure(walBefore, await walFlushes());
      const errors = measured.errors + bare.errors ? `  (${measured.errors + bare.errors} errors)` : '';
      const withOpening = median(runs.map((r, i) => r.p99WithOpening / Math.max(bareRuns[i].p99WithOpening, 1)));
      notes.push(`${name}: connections all answered after ${measured.opening.toFixed(0)} ms (bare ${bare.opening.toFixed(0)}); `
        + `p99 with the opening ${measured.p99WithOpening.toFixed(0)} ms vs bare ${bare.p99WithOpening.toFixed(0)} = ${withOpening.toFixed(2)}x`
        + `${wal ? `; ${wal}` : ''}`);
      say(`${name.padEnd(40)} ${figures(measured)}   ${bare.rps.toFixed(0).padStart(10)} ${bare.p50.toFixed(0).padStart(4)} `
        + `${bare.p99.toFixed(0).padStart(4)}   ${ratio.toFixed(2).padStart(8)}x  <= ${limit}x ${ok ? 'met' : 'MISSED'}${errors}`);
    }
    for (const note of notes) say(`  ${note}`);
    say(`load after: ${load()}`);

    if (ONLY && !ONLY.includes('updateUserData')) {
      await db.end();
      say();
      say(verdicts.every(Boolean) ? 'every target measured was met' : 'a target was missed (see MISSED above)');
      return;
    }
    say();
    say(`updateUserData on several server processes over the one database (${CONNECTIONS} connections shared out; `
      + `medians of ${ROUNDS} rounds of ${SECONDS} s, each round every process count in turn)`);
    for (const count of PROCESS_COUNTS) {
      for (let i = 0; i < count; i++) if (!servers[i]) await startServer(i);
    }
    // The bare function on the same process counts is the yardstick: what this machine (and the one
    // load generator) gives any function, so a busy machine shows in both columns.
    const scaleRuns = Object.fromEntries(PROCESS_COUNTS.map((count) => [count, []]));
    const bareScaleRuns = Object.fromEntries(PROCESS_COUNTS.map((count) => [count, []]));
    const scaleWal = Object.fromEntries(PROCESS_COUNTS.map((count) => [count, { n: 0, ms: 0 }]));
    for (let round = 0; round < ROUNDS; round++) {
      for (const count of PROCESS_COUNTS) {
        const targets = servers.slice(0, count).map((s) => s.base);
        const metered = cpuMeter(config, servers.slice(0, count));
        if (round === 0) await warmUp(targets, REQUESTS.updateUserData);
        bareScaleRuns[count].push(await metered(() => hammer(targets, { request: REQUESTS.ping })));
        const before = await walFlushes();
        scaleRuns[count].push(await metered(() => hammer(targets, { request: REQUESTS.updateUserData })));
        const after = await walFlushes();
        scaleWal[count].n += after.n - before.n;
        scaleWal[count].ms += after.ms - before.ms;
      }
    }
    const scale = {};
    const bareScale = {};
    const cpuLines = [];
    const cpuFigure = (runs) => {
      const pct = (v) => `${v.toFixed(0)} %`;
      const each = (what) => runs[0].cpu[what].map((_, i) => median(runs.map((r) => r.cpu[what][i])));
      const servers = each('servers');
      const loops = each('loops');
      return `server${servers.length > 1 ? 's' : ''} ${servers.map((v, i) => `${pct(v)} (${pct(loops[i])})`).join(' ')}, `
        + `PostgreSQL ${pct(median(runs.map((r) => r.cpu.database)))}, load generator ${pct(median(runs.map((r) => r.cpu.generator)))}`;
    };
    for (const count of PROCESS_COUNTS) {
      const r = medianOf(scaleRuns[count]);
      const bare = medianOf(bareScaleRuns[count]);
      scale[count] = r;
      bareScale[count] = bare;
      const times = scale[1] ? `  ${(r.rps / scale[1].rps).toFixed(2)}x one process` : '';
      const bareTimes = bareScale[1] ? ` (${(bare.rps / bareScale[1].rps).toFixed(2)}x)` : '';
      cpuLines.push(`${String(count).padStart(2)} process${count > 1 ? 'es' : '  '} ${cpuFigure(scaleRuns[count])}; bare: ${cpuFigure(bareScaleRuns[count])}`);
      say(`${String(count).padStart(2)} process${count > 1 ? 'es' : '  '} ${r.rps.toFixed(0).padStart(7)} req/s  `
        + `p50 ${r.p50.toFixed(0)} ms  p99 ${r.p99.toFixed(0)} ms${times}${r.errors ? `  (${r.errors} errors)` : ''}  `
        + `${flushFigure({ n: 0, ms: 0 }, scaleWal[count])}; bare ${bare.rps.toFixed(0)} req/s${bareTimes}`);
    }
    say(`processor time in % of one core (medians; ${os.cpus().length} cores), each server's main thread in brackets:`);
    for (const line of cpuLines) say(`  ${line}`);
    if (scale[1] && scale[4]) {
      const ok = scale[4].rps >= 3 * scale[1].rps;
      verdicts.push(ok);
      say(`target: 4 processes >= 3x one process: ${(scale[4].rps / scale[1].rps).toFixed(2)}x ${ok ? 'met' : 'MISSED'}`
        + ` (the bare function: ${(bareScale[4].rps / bareScale[1].rps).toFixed(2)}x)`);
    }
    say(`load at the end: ${load()}`);
    await db.end();
    say();
    say(verdicts.every(Boolean) ? 'every target met' : 'a target was missed (see MISSED above)');
  } finally {
    await own.close({ keep: args.keep });
    if (args.keep) say(`data kept in ${own.dir}`);
  }
}

main().catch((err) => {
  process.stderr.write(`bench: ${err.stack || err}\n`);
  process.exit(1);
});
