'use strict';
/**
 * Sends level records and board requests to the running test server and checks the replies against
 * what the server has stored. Record tests write with a player's session, then read the records
 * back or compare snapshots taken before and after a refusal. Board tests first fill one level
 * with scores through a shared helper and only then ask for the board, since the order of rows is
 * what they check. Level numbers are the state the tests share: records use 11, 12 and 101 to 150,
 * boards 13 and 14, and a new test needs numbers outside these.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { call, signup, snapshot, unique } = require('./helpers');

// Each test takes levels no other test uses, so boards hold only its own players.
test('updateCloudRecord keeps the better result and answers the stored record', async () => {
  const s = await signup({ name: 'Oda' });
  const send = (score, stars) => call('updateCloudRecord', { uid: s.id, cloud: 11, score, stars }, { session: s.session });
  const first = await send(5000, 2);
  assert.equal(first.status, 200, JSON.stringify(first.body));
  assert.deepEqual({ cloud: first.result.cloud, score: first.result.score, stars: first.result.stars }, { cloud: 11, score: 5000, stars: 2 });
  assert.equal(first.result.user.objectId, s.id);
  assert.equal(first.result.user.email, undefined);
  // Score and stars move in opposite directions here: 3000 with 3 stars arrives after 5000 with 2,
  // and the result must be 5000 with 3. Each field keeps its own maximum, so comparing only scores
  // and then keeping or replacing the whole record would fail.
  const lower = await send(3000, 3);
  assert.equal(lower.result.score, 5000, 'a lower score leaves the best');
  assert.equal(lower.result.stars, 3, 'stars never go down');
  const higher = await send(7000, 1);
  assert.equal(higher.result.score, 7000);
  assert.equal(higher.result.stars, 3);
});

test('setCloudRecords and updateCloudRecords store pages of up to 50, getCloudRecords reads them back', async () => {
  const s = await signup({ name: 'Pia' });
  // Levels 101 to 150, with stars cycling 1, 2, 3. For i = 1 this gives level 102, score 1001 and
  // 2 stars, the values checked on the second row below.
  const records = Array.from({ length: 50 }, (_, i) => ({ cloud: 101 + i, score: 1000 + i, stars: (i % 3) + 1 }));
  const page = await call('setCloudRecords', { records, uid: s.id }, { session: s.session, json: true });
  assert.equal(page.status, 200, JSON.stringify(page.body));
  // One page names level 101 twice, 9999 first and 5 after it. The read below expects 9999 with 3
  // stars, so the later, worse entry must not win just by coming last.
  const journal = await call('updateCloudRecords', { records: [{ cloud: 101, score: 9999, stars: 3 }, { cloud: 101, score: 5, stars: 1 }], uid: s.id },
    { session: s.session, json: true });
  assert.equal(journal.status, 200);
  // Both bounds are included: 101 to 120 gives 20 rows, compared unsorted and so expected in
  // rising level order.
  const got = await call('getCloudRecords', { minCloud: 101, maxCloud: 120, uid: s.id }, { session: s.session });
  assert.equal(got.status, 200);
  assert.equal(got.result.length, 20);
  assert.deepEqual(got.result.map((r) => r.cloud), Array.from({ length: 20 }, (_, i) => 101 + i));
  assert.deepEqual([got.result[0].score, got.result[0].stars], [9999, 3]);
  assert.deepEqual([got.result[1].score, got.result[1].stars], [1001, 2]);
  assert.equal(got.result[0].user.objectId, s.id);
});

test('level records refuse bad input and another player\'s uid, and change nothing', async (t) => {
  const s = await signup({ name: 'Quin' });
  const other = await signup({ name: 'Rae' });
  await call('updateCloudRecord', { uid: s.id, cloud: 12, score: 100, stars: 1 }, { session: s.session });
  // Taken after level 12 holds 100 points and 1 star. The requests below mostly carry better
  // values, so one applied by mistake would raise the record instead of being hidden by the rule
  // that keeps the better result.
  const before = await snapshot(s.id);
  const beforeOther = await snapshot(other.id);
  // Starts from a request that would be accepted and lets params spoil one field, so a refusal can
  // only come from that field. The opts land beside the params and carry the expected code or the
  // missing session.
  const form = (name, params, opts = {}) => ({ name, fn: 'updateCloudRecord', params: { uid: s.id, cloud: 12, score: 500, stars: 2, ...params }, ...opts });
  const cases = [
    form('level 0', { cloud: 0 }),
    form('a level beyond the last', { cloud: 201 }),
    form('4 stars', { stars: 4 }),
    form('a negative score', { score: -5 }),
    form('a score beyond the bound', { score: 100000001 }),
    form('a score as text', { score: 'high' }),
    form('no level', { cloud: '' }),
    form('another player\'s uid', { uid: other.id }, { code: 119 }),
    form('no session', {}, { session: null, code: 209 }),
    { name: '51 records a page', fn: 'setCloudRecords', json: true,
      params: { uid: s.id, records: Array.from({ length: 51 }, (_, i) => ({ cloud: i + 1, score: 1, stars: 1 })) } },
    { name: 'a record that is not an object', fn: 'setCloudRecords', json: true, params: { uid: s.id, records: [5] } },
    { name: 'a record with 9 stars', fn: 'updateCloudRecords', json: true, params: { uid: s.id, records: [{ cloud: 12, score: 900, stars: 9 }] } },
    { name: 'records for another player', fn: 'setCloudRecords', json: true, code: 119,
      params: { uid: other.id, records: [{ cloud: 12, score: 900, stars: 3 }] } },
    { name: 'a download of 51 levels', fn: 'getCloudRecords', params: { uid: s.id, minCloud: 1, maxCloud: 51 } },
    { name: 'a download that ends before it starts', fn: 'getCloudRecords', params: { uid: s.id, minCloud: 9, maxCloud: 3 } },
    { name: 'another player\'s download', fn: 'getCloudRecords', code: 119, params: { uid: other.id, minCloud: 1, maxCloud: 20 } },
  ];
  for (const c of cases) {
    await t.test(c.name, async () => {
      // A null session means send none, while a case that leaves the field out uses the player's
      // own session.
      const res = await call(c.fn, c.params, { session: c.session === null ? undefined : s.session, json: c.json });
      assert.equal(res.status, 400, JSON.stringify(res.body));
      // Cases without a code expect 142, the answer to bad input; 119 stands for another player's
      // data and 209 for a missing session.
      assert.equal(res.body.code, c.code || 142, JSON.stringify(res.body));
      assert.deepEqual(await snapshot(s.id), before);
      assert.deepEqual(await snapshot(other.id), beforeOther);
    });
  }
});

/**
 * Signs up n players in groups of ten, then stores one score for each on the given level.
 * Promise.all keeps the order of its input, so list[i] is the player with scoreOf(i), which the
 * callers rely on. With fbIds set, the players come from the FB provider and their sub serves as
 * the friend id.
 */
async function players(n, level, scoreOf, fbIds) {
  const list = [];
  for (let i = 0; i < n; i += 10) {
    const batch = await Promise.all(Array.from({ length: Math.min(10, n - i) }, (_, j) =>
      signup({ provider: fbIds ? 'FB' : 'GG', name: `L${level}-${i + j}`, minted: true })));
    list.push(...batch);
  }
  await Promise.all(list.map((s, i) =>
    call('updateCloudRecord', { uid: s.id, cloud: level, score: scoreOf(i), stars: 1 }, { session: s.session })));
  return list;
}

test('a level\'s global board lists the 50 best scores, best first, to anyone', async () => {
  // 37 and 55 share no factor, so the remainders run through 0 to 54 once each, in mixed order:
  // player 1 gets 1370, player 2 gets 1190. Without ties the expected board is exact.
  const list = await players(55, 13, (i) => 1000 + ((i * 37) % 55) * 10);
  const res = await call('getCloudLeaderboardGlobal', { cloud: 13 });
  assert.equal(res.status, 200, JSON.stringify(res.body));
  assert.equal(res.result.length, 50);
  const scores = res.result.map((r) => r.score);
  assert.deepEqual(scores, [...scores].sort((a, b) => b - a));
  assert.equal(scores[0], 1000 + 54 * 10);
  // The scores run from 1000 to 1540 in steps of 10. The five lowest, 1000 to 1040, fall off,
  // which leaves 1050 in the 50th place.
  assert.equal(scores[49], 1000 + 5 * 10);
  const row = res.result[0];
  // The exact list of keys makes any field added to a board row fail here.
  assert.deepEqual(Object.keys(row).sort(), ['cloud', 'score', 'stars', 'user']);
  assert.equal(row.cloud, 13);
  for (const hidden of ['email', 'gems', 'boosters', 'mb', 'pAvatars']) assert.equal(row.user[hidden], undefined);
  assert.ok(list.some((s) => s.id === row.user.objectId));
  const bad = await call('getCloudLeaderboardGlobal', { cloud: 'x' });
  assert.equal(bad.status, 400);
});

test('friend boards list only the ids sent, best first', async () => {
  const list = await players(6, 14, (i) => 100 * (i + 1), true);
  // The ids go out in the order 200, 500, 300 points. Player 5 has 600 but is not sent and so must
  // not appear, and the unknown id simply adds no row.
  const ids = [list[1].sub, list[4].sub, list[2].sub, 'nobody-plays-with-this-id'];
  const res = await call('getCloudLeaderboardFriend', { friendIds: ids, cloud: 14 }, { json: true });
  assert.equal(res.status, 200, JSON.stringify(res.body));
  assert.deepEqual(res.result.map((r) => r.user.fbId), [list[4].sub, list[2].sub, list[1].sub]);
  assert.deepEqual(res.result.map((r) => r.score), [500, 300, 200]);

  // The player board among friends: highest level first, then stars.
  const progress = [[9, 10], [9, 20], [12, 1]];
  await Promise.all([1, 2, 4].map((k, i) => call('updateUserData',
    { objectId: list[k].id, cloudN: progress[i][0], stars: progress[i][1] }, { session: list[k].session, json: true })));
  const users = await call('getUserLeaderboardFriend', { friendIds: ids, cloud: 0 }, { json: true });
  assert.equal(users.status, 200);
  // Player 4 leads with level 12 and a single star, and player 2 beats player 1 on stars, 20 to
  // 10, at level 9.
  assert.deepEqual(users.result.map((u) => u.fbId), [list[4].sub, list[2].sub, list[1].sub]);
  assert.equal(users.result[0].email, undefined);

  const friends = await call('getFriendData', { facebookIds: [list[0].sub, list[3].sub] }, { json: true, session: list[5].session });
  assert.equal(friends.status, 200);
  // Both sides are sorted because this lookup is not held to any order.
  assert.deepEqual(friends.result.map((u) => u.fbId).sort(), [list[0].sub, list[3].sub].sort());
  assert.equal(friends.result[0].gems, undefined);
  const noSession = await call('getFriendData', { facebookIds: [list[0].sub] }, { json: true });
  assert.equal(noSession.body.code, 209);
  const tooMany = await call('getCloudLeaderboardFriend', { friendIds: Array.from({ length: 101 }, (_, i) => `f${i}`), cloud: 14 }, { json: true });
  assert.equal(tooMany.status, 400);
  assert.equal(tooMany.body.code, 142);
});

test('the global player board ranks the highest level first, then stars', async () => {
  const list = await Promise.all([[150, 5], [150, 40], [149, 400], [150, 40]].map(([cloudN, stars], i) =>
    signup({ name: `U${i}`, device: { cloudN, stars } })));
  const res = await call('getUserLeaderboardGlobal', {});
  assert.equal(res.status, 200);
  assert.ok(res.result.length <= 50);
  // Players of other tests live in the same database, so the board is narrowed to these four
  // first. Their levels of 149 and 150 are high to keep them within its 50 rows.
  const mine = res.result.filter((u) => list.some((s) => s.id === u.objectId)).map((u) => [u.cloudN, u.stars]);
  assert.deepEqual(mine, [[150, 40], [150, 40], [150, 5], [149, 400]]);
  // Folds level and stars into one number: 150 with 40 gives 150040, above 149 with 400 at 149400.
  // This works only while stars stay below 1000.
  const all = res.result.map((u) => u.cloudN * 1000 + u.stars);
  assert.deepEqual(all, [...all].sort((a, b) => b - a));
  assert.equal(res.result[0].email, undefined);
});
