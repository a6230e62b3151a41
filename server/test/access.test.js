'use strict';
// Nothing reaches the stored data around the cloud functions.
const test = require('node:test');
const assert = require('node:assert/strict');
const { rest, master, signup, snapshot, call, secrets } = require('./helpers');
const { FUNCTIONS } = require('../src/cloud');

test('clients can neither read nor write any class directly', async (t) => {
  // The player gets gems and a level record first, so there is stored data that an accepted read,
  // write or delete could reach.
  const s = await signup({ name: 'Vic', device: { gems: 3 } });
  await call('updateCloudRecord', { uid: s.id, cloud: 15, score: 10, stars: 1 }, { session: s.session });
  // Taken after the setup call and compared after each request below, so a change that one request
  // lets through also fails the requests after it.
  const before = await snapshot(s.id);
  const asPlayer = { 'X-Parse-Session-Token': s.session };
  const pointer = { __type: 'Pointer', className: '_User', objectId: s.id };
  const cases = [
    ['GET', '/classes/LevelRecord', undefined],
    ['GET', '/classes/ChallengeRecord', undefined],
    ['GET', '/classes/_User', undefined],
    ['GET', `/classes/_User/${s.id}`, undefined],
    ['GET', `/users/${s.id}`, undefined],
    ['GET', '/users', undefined],
    ['PUT', `/users/${s.id}`, { gems: 999999 }],
    ['PUT', `/classes/_User/${s.id}`, { cloudN: 200 }],
    ['DELETE', `/users/${s.id}`, undefined],
    ['POST', '/classes/LevelRecord', { user: pointer, cloud: 15, score: 999999, stars: 3 }],
    ['POST', '/classes/ChallengeRecord', { user: pointer, season: 1, score: 5 }],
    ['POST', '/classes/Cheat', { gems: 1 }],
    ['POST', '/users', { username: 'mallory', password: 'secret123' }],
    ['POST', '/users', { authData: { anonymous: { id: '1f0e7a0c-0000-4000-8000-000000000000' } } }],
    ['POST', '/login', { username: 'mallory', password: 'secret123' }],
    ['POST', '/classes/_Session', { user: pointer }],
    ['GET', '/sessions', undefined],
    ['POST', '/installations', { deviceType: 'android', installationId: 'x' }],
    ['POST', '/classes/_Role', { name: 'admins', ACL: {} }],
    ['GET', '/schemas', undefined],
    ['POST', '/schemas/Cheat', { className: 'Cheat' }],
    ['POST', '/files/pic.txt', 'hello'],
    ['POST', '/batch', { requests: [{ method: 'PUT', path: `/parse/users/${s.id}`, body: { gems: 5 } }] }],
  ];
  // The 23 requests run twice, without a session and with the player's own, which makes 46
  // subtests. Each is awaited before the next, so the first snapshot that differs points at the
  // request that caused it.
  for (const [method, path, body] of cases) {
    for (const who of ['anyone', 'the player']) {
      await t.test(`${method} ${path} as ${who}`, async () => {
        const res = await rest(method, path, { headers: who === 'anyone' ? {} : asPlayer, body });
        // A batch can answer 200 with an array holding one outcome per request, so it counts as
        // refused when each entry carries an error. A 200 with an object, such as a query's empty
        // result list, fails the check.
        const refused = res.status >= 400 || (res.status === 200 && Array.isArray(res.body) && res.body.every((x) => x.error));
        assert.ok(refused, `${res.status} ${JSON.stringify(res.body).slice(0, 300)}`);
        // The status alone would not show a write that was stored before the refusal was sent.
        assert.deepEqual(await snapshot(s.id), before);
      });
    }
  }
  // Both the object and the schema request for Cheat could have created the class. Asking takes
  // the master key, since players are refused /schemas above.
  const schema = await rest('GET', '/schemas/Cheat', { headers: master });
  assert.equal(schema.status, 400, 'no class was created');
});

test('the master key is accepted from this machine only', async () => {
  const s = await signup({ name: 'Wes' });
  const before = await snapshot(s.id);
  // The test server trusts a load balancer on loopback: this call comes "from" 203.0.113.7.
  const from = { ...master, 'X-Forwarded-For': '203.0.113.7' };
  const read = await rest('GET', `/classes/_User/${s.id}`, { headers: from });
  assert.equal(read.status, 403);
  const write = await rest('PUT', `/classes/_User/${s.id}`, { headers: from, body: { gems: 777 } });
  assert.equal(write.status, 403);
  // 403 and not 400: the call is turned away before the function can give a Parse error of its
  // own, as it does in the last test.
  const fn = await call('updateUserData', { objectId: s.id, gems: 5 }, { json: true, headers: from });
  assert.equal(fn.status, 403);
  // Each refusal is an answer on a connection that stays usable.
  for (let i = 0; i < 40; i++) {
    const again = await call('getUserLeaderboardGlobal', {}, { headers: from });
    assert.equal(again.status, 403);
  }
  // Had a write passed, gems would now be 777 or 5.
  assert.deepEqual(await snapshot(s.id), before);
  // From loopback it works (the snapshots above read with it).
  const local = await rest('GET', `/classes/_User/${s.id}`, { headers: master });
  assert.equal(local.status, 200);
});

test('the application keys are required', async () => {
  // Calls fetch directly, so the request carries just these two headers and the wrong key is
  // really sent.
  const res = await fetch(`${process.env.GP_SERVER_URL}/functions/getUserLeaderboardGlobal`, {
    method: 'POST', headers: { 'X-Parse-Application-Id': 'glimmerpop', 'X-Parse-REST-API-Key': 'wrong' } });
  assert.equal(res.status, 403);
  assert.ok(secrets.restApiKey);
});

test('every cloud function of the game answers', async () => {
  // Pins the size of the list, so that a function added or dropped has to be noticed here and the
  // loop cannot quietly cover fewer.
  assert.equal(FUNCTIONS.length, 19);
  for (const name of FUNCTIONS) {
    // Code 141 is Parse's "script failed", which an unexpected exception inside a function
    // produces, so it does not pass as a refusal.
    const res = await call(name, {});
    // Without parameters or a session a call is refused with a Parse error, never left unanswered.
    assert.ok(res.status === 200 || (res.status === 400 && Number.isInteger(res.body.code) && res.body.code !== 141),
      `${name}: ${res.status} ${JSON.stringify(res.body)}`);
  }
});
