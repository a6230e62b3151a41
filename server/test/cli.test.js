'use strict';
// server/run start while the server runs: it says so and leaves the running one alone; a server
// started for a test run stops with the run.
const test = require('node:test');
const assert = require('node:assert/strict');
const path = require('path');
const { execFile } = require('child_process');
const { call } = require('./helpers');
const { throwawayServer, until } = require('./helpers/throwawayServer');
const postgres = require('../src/postgres');

test('a second start while the server runs does no harm', async () => {
  const cli = path.join(__dirname, '..', 'src', 'cli.js');
  const out = await new Promise((resolve, reject) => {
    execFile(process.execPath, [cli, 'start', '--config', process.env.GP_TEST_CONFIG, '--data-dir', process.env.GP_TEST_DATA],
      { timeout: 60000 }, (err, stdout, stderr) => (err ? reject(new Error(`${err.message}\n${stderr}`)) : resolve(stdout)));
  });
  assert.match(out, /already running \(pid \d+\)/);
  const res = await call('getChallengeRemainingTime');
  assert.equal(res.status, 200);
});

test('a server started with --stop-with-stdin stops, database and all, when its starter goes', async () => {
  const server = await throwawayServer('glimmerpop-stdin-');
  try {
    const { child } = await server.start(undefined, { stopWithStdin: true });
    assert.ok(postgres.isRunning(server.config));
    // What a test host that is killed leaves behind: the pipe's other end closes.
    child.stdin.end();
    await until('the server process exits', () => child.exitCode !== null || child.signalCode !== null, 60000);
    assert.equal(postgres.isRunning(server.config), false);
  } finally {
    await server.close();
  }
});
