'use strict';
// server/run start while the server runs: it says so and leaves the running one alone.
const test = require('node:test');
const assert = require('node:assert/strict');
const path = require('path');
const { execFile } = require('child_process');
const { call } = require('./helpers');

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
