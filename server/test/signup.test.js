'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { call, signup, snapshot, unique } = require('./helpers');

test('a first sign-up creates the account from the device\'s data (201)', async () => {
  const s = await signup({ provider: 'FB', name: 'Ada', device: { gems: 40, lives: '3.5', cloudN: 7, stars: 12 } });
  assert.equal(s.status, 200);
  assert.equal(s.result.code, 201, JSON.stringify(s.body));
  assert.match(s.session, /^r:/);
  const u = s.result.user;
  assert.equal(u.dName, 'Ada');
  assert.equal(u.pId, 'FB');
  assert.equal(u.pUid, s.sub);
  assert.equal(u.fbId, s.sub);
  assert.equal(u.email, s.email);
  assert.equal(u.gems, 40);
  assert.equal(u.currentLives, 3.5);
  assert.equal(u.cloudN, 7);
  assert.equal(u.stars, 12);
  assert.equal(u.mb, 0);
});
