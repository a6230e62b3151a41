'use strict';
// Crashes under load: while 50 players send user-record updates, the server process is killed
// (SIGKILL) and started again, then the database's postmaster is killed the same way and started
// again. Each player retries an update that got no answer with the same request id, as the game's
// journal does. Afterwards every update the server acknowledged is stored, and none twice.
//
// This test brings up its own database cluster, identity provider and server, since it kills them.

const assert = require('node:assert/strict');
const fs = require('node:fs');
const net = require('node:net');
const os = require('node:os');
const path = require('node:path');
const { spawn } = require('node:child_process');
const { test } = require('node:test');

const { Client } = require('pg');
const { startIdp } = require('../idp');
const { loadConfig } = require('../src/config');
const postgres = require('../src/postgres');
const { signIn } = require('./helpers/signIn');

const ROOT = path.join(__dirname, '..');
const PLAYERS = 50;
const REQUEST_TIMEOUT_MS = 5000;

function freePort() {
  return new Promise((resolve, reject) => {
    const s = net.createServer();
    s.on('error', reject);
    s.listen(0, '127.0.0.1', () => {
      const { port } = s.address();
      s.close(() => resolve(port));
    });
  });
}

const sleep = (ms) => new Promise((r) => setTimeout(r, ms));

async function until(what, check, ms) {
  const end = Date.now() + ms;
  while (Date.now() < end) {
    if (await check()) return;
    await sleep(100);
  }
  throw new Error(`${what}: not within ${ms / 1000} s`);
}

function alive(pid) {
  try {
    process.kill(pid, 0);
    return true;
  } catch {
    return false;
  }
}

test('every acknowledged update survives killing the server and then the database', { timeout: 300000 }, async (t) => {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'glimmerpop-crash-'));
  // The database runs as the postgres user when the tests run as root.
  fs.chmodSync(dir, 0o755);
  const dataDir = path.join(dir, 'data');
  const idp = await startIdp({ port: 0, log: () => {} });
  const [port, dbPort] = [await freePort(), await freePort()];
  const configFile = path.join(dir, 'config.json');
  fs.writeFileSync(configFile, JSON.stringify({
    port,
    db: { port: dbPort, poolSize: 20 },
    providers: {
      FB: { issuer: idp.issuer, clientId: idp.clients.FB },
      GG: { issuer: idp.issuer, clientId: idp.clients.GG },
    },
    idp: { enabled: false },
    logLevel: 'error',
  }, null, 2));
  const config = loadConfig({ file: configFile, overrides: { dataDir } });
  const base = `http://127.0.0.1:${port}/parse`;
  const headers = {
    'X-Parse-Application-Id': config.appId,
    'X-Parse-REST-API-Key': config.secrets.restApiKey,
    'Content-Type': 'application/json',
  };
  const log = fs.openSync(path.join(dir, 'server.log'), 'a');

  let server;
  // stopping: each player finishes the update at hand, then stops; abandoned: the test failed.
  let stopping = false;
  let abandoned = false;
  async function startServer() {
    server = spawn(process.execPath, [path.join(ROOT, 'src', 'cli.js'), 'start', '--config', configFile,
      '--data-dir', dataDir, '--no-idp'], { stdio: ['ignore', log, log], cwd: ROOT });
    const exited = new Promise((_, reject) => server.once('exit', (code) => reject(new Error(`server exited (${code})`))));
    exited.catch(() => {});
    await Promise.race([exited, until('the server answers', async () => {
      try {
        return (await fetch(`${base}/health`, { signal: AbortSignal.timeout(2000) })).ok;
      } catch {
        return false;
      }
    }, 180000)]);
  }

  async function call(name, params, session) {
    const res = await fetch(`${base}/functions/${name}`, {
      method: 'POST',
      headers: session ? { ...headers, 'X-Parse-Session-Token': session } : headers,
      body: JSON.stringify(params),
      signal: AbortSignal.timeout(REQUEST_TIMEOUT_MS),
    });
    return { status: res.status, body: await res.json() };
  }

  let passed = false;
  try {
    await startServer();

    // The players, signed up the way the game signs them up.
    const players = [];
    for (let i = 0; i < PLAYERS; i += 10) {
      players.push(...await Promise.all(Array.from({ length: Math.min(10, PLAYERS - i) }, async (_, j) => {
        const n = i + j;
        const { idToken } = await signIn({
          issuer: idp.issuer, clientId: idp.clients.FB, name: `Crash ${n}`, email: `crash${n}@example.test`,
        });
        const { status, body } = await call('signup', { providerId: 'FB', idToken, displayName: `Crash ${n}` });
        assert.equal(status, 200, JSON.stringify(body));
        return { n, id: body.result.user.objectId, session: body.result.sessionToken, acked: [], failures: 0 };
      })));
    }

    // Each player sends update after update; an update without an answer is sent again, with
    // its request id, until the server acknowledges it.
    const loops = players.map(async (p) => {
      for (let k = 0; ; k++) {
        if (stopping) return;
        for (;;) {
          if (abandoned) return;
          try {
            const { status, body } = await call('updateUserData',
              { rid: `crash-${p.n}-${k}`, gems: 1, pAvatars: [`crash${k}`] }, p.session);
            if (status === 200 && body.result?.code === 200) break;
          } catch {
            // No answer: the server or the database is down; try again.
          }
          p.failures++;
          await sleep(50);
        }
        p.acked.push(k);
      }
    });
    const acked = () => players.reduce((sum, p) => sum + p.acked.length, 0);
    async function progress(what) {
      const before = acked();
      await until(`updates acknowledged ${what}`, () => acked() >= before + 2 * PLAYERS, 120000);
    }

    await progress('before the crashes');

    const serverPid = server.pid;
    process.kill(serverPid, 'SIGKILL');
    await until('the server is gone', () => !alive(serverPid), 10000);
    t.diagnostic(`server killed after ${acked()} acknowledged updates`);
    await startServer();
    await progress('after the server restarted');

    const pidFile = path.join(postgres.clusterDir(dataDir), 'postmaster.pid');
    const postmaster = Number(fs.readFileSync(pidFile, 'utf8').split('\n')[0]);
    assert.ok(alive(postmaster), 'the postmaster runs');
    process.kill(postmaster, 'SIGKILL');
    await until('the postmaster is gone', () => !alive(postmaster), 10000);
    t.diagnostic(`postmaster killed after ${acked()} acknowledged updates`);
    // Its backends notice and leave; the cluster starts again once they are gone.
    await until('the database starts again', () => {
      try {
        postgres.start(config);
        return true;
      } catch {
        return false;
      }
    }, 60000);
    await progress('after the database restarted');

    stopping = true;
    await Promise.all(loops);
    t.diagnostic(`${acked()} updates acknowledged, ${players.reduce((s, p) => s + p.failures, 0)} attempts failed`);

    const db = new Client(postgres.connection(config));
    await db.connect();
    try {
      const { rows } = await db.query('SELECT "objectId", "gems", "pAvatars" FROM "_User" WHERE "objectId" = ANY($1)',
        [players.map((p) => p.id)]);
      const stored = new Map(rows.map((r) => [r.objectId, r]));
      for (const p of players) {
        const row = stored.get(p.id);
        const have = new Set(row.pAvatars || []);
        const lost = p.acked.filter((k) => !have.has(`crash${k}`));
        assert.deepEqual(lost, [], `player ${p.n}: acknowledged updates missing`);
        assert.equal(Number(row.gems), p.acked.length, `player ${p.n}: each update applied exactly once`);
      }
    } finally {
      await db.end();
    }
    passed = true;
  } finally {
    abandoned = true;
    if (server && server.exitCode === null && server.signalCode === null) {
      const exited = new Promise((r) => server.once('exit', r));
      server.kill('SIGTERM');
      await Promise.race([exited, sleep(30000)]);
    }
    postgres.stop(config);
    await idp.close();
    fs.closeSync(log);
    if (passed) fs.rmSync(dir, { recursive: true, force: true });
    else t.diagnostic(`server and database logs kept in ${dir}`);
  }
});
