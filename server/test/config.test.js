'use strict';
// A configuration that cannot work is refused at start-up with the member it is about.
const test = require('node:test');
const assert = require('node:assert/strict');
const { checkConfig, defaults, merge } = require('../src/config');

test('the defaults pass the check', () => {
  assert.doesNotThrow(() => checkConfig(merge(defaults, {})));
});

test('a broken configuration names what is wrong', async (t) => {
  const cases = [
    [{ port: 0 }, /"port"/],
    [{ levels: 0 }, /"levels"/],
    [{ sessionCacheSeconds: 0 }, /"sessionCacheSeconds"/],
    [{ sessionCacheSeconds: '600' }, /"sessionCacheSeconds"/],
    [{ providers: { FB: { issuer: 'ftp://x', clientId: 'a' } } }, /providers\.FB\.issuer/],
    [{ providers: { GG: { issuer: null, clientId: '' } } }, /providers\.GG\.clientId/],
    [{ challenge: { firstSeasonStart: 'soon' } }, /firstSeasonStart/],
    [{ challenge: { seasonSeconds: 0 } }, /seasonSeconds/],
    [{ challenge: { pool: [] } }, /challenge\.pool"/],
    [{ challenge: { pool: [{ cloud: 1001, limitType: 0, target: 60 }] } }, /pool\[0\]\.cloud/],
    [{ challenge: { pool: [{ cloud: 3, limitType: 2, target: 60 }] } }, /pool\[0\]\.limitType/],
    [{ challenge: { pool: [{ cloud: 3, limitType: 1, target: 0 }] } }, /pool\[0\]\.target/],
    [{ challenge: { prizes: [{ range: 2, gems: 1, mb: 0 }] } }, /challenge\.prizes/],
    [{ challenge: { prizes: [{ range: 1, gems: 1, mb: 0 }, { range: 1, gems: 1, mb: 0 }] } }, /prizes\[1\]\.range/],
    [{ challenge: { prizes: [{ range: 1, gems: -1, mb: 0 }] } }, /prizes\[0\]/],
  ];
  for (const [change, message] of cases) {
    await t.test(JSON.stringify(change), () => {
      assert.throws(() => checkConfig(merge(defaults, change)), message);
    });
  }
  // A season schedule switched off needs no pool.
  assert.doesNotThrow(() => checkConfig(merge(defaults, { challenge: { enabled: false, pool: [] } })));
});

test('the short-season development configuration passes the check and has seasons of minutes', () => {
  const fs = require('node:fs');
  const path = require('node:path');
  const extra = JSON.parse(fs.readFileSync(path.join(__dirname, '..', 'config', 'short-seasons.json'), 'utf8'));
  const config = merge(defaults, extra);
  assert.doesNotThrow(() => checkConfig(config));
  assert.ok(config.challenge.seasonSeconds <= 600, 'a season a person can wait for');
  // The game greys its play buttons in a season's last five minutes (counted with the grace it
  // adds): a season must leave minutes to play before them.
  assert.ok(config.challenge.seasonSeconds + config.challenge.recordGraceSeconds - 300 >= 180, 'time to play before the last five minutes');
  assert.deepEqual(config.challenge.prizes, defaults.challenge.prizes);
});
