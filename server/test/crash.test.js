'use strict';
// Crashes under load: while 50 players send user-record updates, the server process is killed
// (SIGKILL) and started again, then the database's postmaster is killed the same way and started
// again. Each player retries an update that got no answer with the same request id, as the game's
// journal does. Afterwards every update the server acknowledged is stored, and none twice.
//
// This test brings up its own database cluster, identity provider and server, since it kills them.

const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');
const { test } = require('node:test');

const { Client } = require('pg');
const postgres = require('../src/postgres');
const { signIn } = require('./helpers/signIn');
const { throwawayServer, sleep, until, alive } = require('./helpers/throwawayServer');

const PLAYERS = 50;
const REQUEST_TIMEOUT_MS = 5000;

test('every acknowledged update survives killing the server and then the database', { timeout: 300000 }, async (t) => {
  const own = await throwawayServer('glimmerpop-crash-');
  const { config, idp, base, headers } = own;

  let server;
  // stopping: each player finishes the update at hand, then stops; abandoned: the test failed.
  let stopping = false;
  let abandoned = false;
  const startServer = async () => {
    ({ child: server } = await own.start());
  };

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

    const pidFile = path.join(postgres.clusterDir(own.dataDir), 'postmaster.pid');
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
    await own.close({ keep: !passed });
    if (!passed) t.diagnostic(`server and database logs kept in ${own.dir}`);
  }
});
