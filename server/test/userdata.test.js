'use strict';
/**
 * Checks how changes to a player's own record are applied, repeated, combined and refused.
 * Requests are full records built by one helper and sent by another with the player's session, and
 * the outcome is read from the reply and again from a snapshot of what is stored. Amounts such as
 * gems are sent as differences, which is why request ids matter: a repeated request would
 * otherwise count twice. Refusal tests take a snapshot first and expect it unchanged after each
 * attempt.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { call, rest, master, signup, snapshot, unique, idToken } = require('./helpers');

// A request record as the game's JSON serializer writes it: every member, empty ones included.
function record(objectId, changes = {}) {
  // The changes come last and override the empty members. Null, 0 and a cloudN of 1 have to be
  // harmless to a player who already has more, which the first update test checks.
  return {
    objectId, dName: null, pId: null, pUid: null, fbId: null, email: null, gems: 0, lives: 0, mTime: 0,
    currentLives: 0, pAvatars: null, avatar: null, cloudN: 1, stars: 0, pStickers: null, sticker: null,
    boosters: null, pdu: null, du: 0, mb: 0, ...changes,
  };
}

/**
 * The opts come last, so a test can replace the session or, with undefined, send none.
 */
const update = (s, changes, opts = {}) =>
  call('updateUserData', record(s.id, changes), { session: s.session, json: true, ...opts });

test('updateUserData applies a partial record and answers the whole record', async () => {
  const s = await signup({ name: 'Fay', device: { gems: 20, cloudN: 3, stars: 5 } });
  // The player stands at level 3 with 5 stars while this record says 1 and 0; nothing may drop.
  const empty = await update(s, {});
  assert.equal(empty.status, 200);
  assert.equal(empty.result.code, 200);
  assert.deepEqual(empty.result.user, s.result.user, 'a record of empty members changes nothing');

  const res = await update(s, {
    dName: 'Fay II', gems: 30, pAvatars: ['cat', 'dog'], avatar: 'cat', cloudN: 6, stars: 14,
    pStickers: { 3: 4 }, sticker: 'star', boosters: { Bomb: 2, Swap: 1 }, pdu: [101, 205], du: 10205, mb: 2,
  });
  assert.equal(res.status, 200, JSON.stringify(res.body));
  const u = res.result.user;
  assert.equal(u.dName, 'Fay II');
  // Gems are added, not set: 20 from the sign-up plus 30.
  assert.equal(u.gems, 50);
  assert.deepEqual(u.pAvatars, ['cat', 'dog']);
  assert.equal(u.avatar, 'cat');
  assert.equal(u.cloudN, 6);
  assert.equal(u.stars, 14);
  assert.deepEqual(u.pStickers, { 3: 4 });
  assert.equal(u.sticker, 'star');
  assert.deepEqual(u.boosters, { Bomb: 2, Swap: 1 });
  assert.deepEqual(u.pdu, [101, 205]);
  assert.equal(u.du, 10205);
  assert.equal(u.mb, 2);

  // Changes add up; lists and maps merge; level and stars never go down; balances stop at 0.
  const next = await update(s, {
    gems: -80, pAvatars: ['dog', 'owl'], cloudN: 2, stars: 3, pStickers: { 3: 2, 4: 1 },
    boosters: { Bomb: -5, ColorBomb: 3 }, pdu: [205, 300], mb: -1,
  });
  const v = next.result.user;
  // 50 - 80 would be -30, so the balance stops at 0 and the request is still accepted.
  assert.equal(v.gems, 0);
  // New entries go behind the stored ones, and dog, sent again, is not doubled.
  assert.deepEqual(v.pAvatars, ['cat', 'dog', 'owl']);
  assert.equal(v.cloudN, 6);
  assert.equal(v.stars, 14);
  // Each sticker key keeps its larger number: key 3 stays at 4 although 2 was sent, and key 4 is
  // new.
  assert.deepEqual(v.pStickers, { 3: 4, 4: 1 });
  // Boosters are added per kind: Bomb goes from 2 - 5 to 0, Swap was not sent and keeps 1, and
  // ColorBomb starts at 3.
  assert.deepEqual(v.boosters, { Bomb: 0, Swap: 1, ColorBomb: 3 });
  assert.deepEqual(v.pdu, [101, 205, 300]);
  assert.equal(v.mb, 1);
  assert.deepEqual((await snapshot(s.id)).user.gems, 0);
});

test('a replayed request id is answered with the current record and applied once', async () => {
  const s = await signup({ name: 'Gus', device: { gems: 10 } });
  const rid = unique('rid-');
  const first = await update(s, { gems: 5, boosters: { Bomb: 2 }, rid });
  assert.equal(first.result.user.gems, 15);
  // A repeat is answered with 200 and the record, not with an error, so a caller that lost the
  // first answer can send the request again.
  const replay = await update(s, { gems: 5, boosters: { Bomb: 2 }, rid });
  assert.equal(replay.status, 200);
  assert.deepEqual(replay.result.user, first.result.user);
  // Concurrent replays of one id apply once as well.
  const rid2 = unique('rid-');
  await Promise.all([1, 2, 3, 4].map(() => update(s, { gems: 1, rid: rid2 })));
  const stored = await snapshot(s.id);
  // 15 from before plus 1, although four requests carried that id at the same moment.
  assert.equal(stored.user.gems, 16);
  assert.deepEqual(stored.user.boosters, { Bomb: 2 });
  // Without an id every request is applied.
  await update(s, { gems: 1 });
  await update(s, { gems: 1 });
  assert.equal((await snapshot(s.id)).user.gems, 18);
});

test('concurrent gem and booster changes of one player all count', async () => {
  const s = await signup({ name: 'Hal' });
  // Twenty changes at once must add up to 60 gems and 20 Swaps. If two requests read the same old
  // balance and each wrote its own sum, one change would be lost and the total would come out
  // lower.
  await Promise.all(Array.from({ length: 20 }, () => update(s, { gems: 3, boosters: { Swap: 1 } })));
  const stored = await snapshot(s.id);
  assert.equal(stored.user.gems, 60);
  assert.deepEqual(stored.user.boosters, { Swap: 20 });
});

// An ID token of the social network for the id `sub`, made with the identity provider's key.
const fbToken = (sub, changes) => idToken('FB', { sub, email: `${sub}@example.test` }, changes);

// Updates that arrive together are written in one statement; each must come out as if it had
// been written alone.
test('updates sent at once each apply as alone: one player twice, a repeated request id, one refused', async () => {
  const players = await Promise.all(['Ria', 'Sol', 'Tam', 'Uma', 'Vic'].map((name) => signup({ name, device: { gems: 10 } })));
  const taken = await signup({ provider: 'FB', name: 'Wes' });
  const rid = unique('rid-');
  // These two also take part as ordinary players: ria sends the repeated request id and sol the
  // refused update, so each mixes special and plain requests in the same burst.
  const [ria, sol] = players;
  const sends = [];
  // Each wave sends eight requests, 24 in all. They are started without waiting for answers; the
  // only pause is for making sol's token.
  for (let wave = 0; wave < 3; wave++) {
    for (const p of players) sends.push(update(p, { gems: 2, boosters: { Bomb: 1 }, pAvatars: [`w${wave}`] }));
    // The same request twice, and one no statement can take: a social-network id another player has.
    sends.push(update(ria, { gems: 100, rid }));
    sends.push(update(ria, { gems: 100, rid }));
    sends.push(update(sol, { gems: 7, fbId: taken.sub, idToken: await fbToken(taken.sub) }));
  }
  const answers = await Promise.all(sends);
  const refused = answers.filter((a) => a.status !== 200);
  // One refusal per wave, all from sol's attempt to take the id that belongs to another player.
  assert.equal(refused.length, 3, JSON.stringify(refused.map((a) => a.body)));
  for (const a of refused) assert.equal(a.body.code, 137, JSON.stringify(a.body));
  for (const p of players) {
    const { user } = await snapshot(p.id);
    // Each player gets 3 times 2 gems on top of 10. For ria the repeated id adds its 100 once,
    // although it was sent six times, and sol must not receive the 7 gems of the refused updates.
    assert.equal(user.gems, p === ria ? 10 + 6 + 100 : 10 + 6, p.result.user.dName);
    assert.deepEqual(user.boosters, { Bomb: 3 });
    // Sorted, because the order in which simultaneous requests are applied is not fixed.
    assert.deepEqual([...user.pAvatars].sort(), ['w0', 'w1', 'w2']);
  }
  // The refused id must not be left behind on sol's record.
  assert.equal((await snapshot(sol.id)).user.fbId, undefined);
});

test('a social-network id is attached on its ID token, and sent again without one', async () => {
  const s = await signup({ name: 'Oda' });
  const fbId = unique('7');
  const res = await update(s, { fbId, idToken: await fbToken(fbId) });
  assert.equal(res.status, 200, JSON.stringify(res.body));
  assert.equal(res.result.user.fbId, fbId);
  // The id already belongs to this player, so it passes without a token, and the gems sent with it
  // are accepted too.
  const again = await update(s, { fbId, gems: 2 });
  assert.equal(again.status, 200, JSON.stringify(again.body));
  assert.equal((await snapshot(s.id)).user.fbId, fbId);
  // The friends' lookup finds the player by it.
  const friend = await signup({ name: 'Pim' });
  const found = await call('getFriendData', { facebookIds: [fbId] }, { session: friend.session, json: true });
  assert.deepEqual(found.result.map((u) => u.objectId), [s.id]);
});

test('the last request ids are remembered, the oldest forgotten', async () => {
  const s = await signup({ name: 'Quin' });
  const rids = Array.from({ length: 65 }, (_, i) => `window-${i}`);
  // Sent one after another on purpose: the order of arrival decides which id is the oldest. With
  // 65 ids and room for 64, window-64 pushes out window-0.
  for (const rid of rids) await update(s, { gems: 1, rid });
  // The newest 64 are answered without being applied again; the first one has been forgotten.
  for (const rid of [rids[64], rids[1]]) await update(s, { gems: 1, rid });
  // Still 65: the last id and window-1, now the oldest one kept, were both recognised as repeats.
  assert.equal((await snapshot(s.id)).user.gems, 65);
  // The forgotten id counts as new and is applied a second time, giving 66.
  await update(s, { gems: 1, rid: rids[0] });
  assert.equal((await snapshot(s.id)).user.gems, 66);
});

test('a request id joins the remembered ones, which are cut to the newest 64', async (t) => {
  const ids = (n) => Array.from({ length: n }, (_, i) => `kept-${i}`);
  // A short list, a full one (it loses its first id), and one kept under a larger bound than today's.
  for (const stored of [10, 64, 70]) {
    await t.test(`${stored} remembered`, async () => {
      const s = await signup({ name: 'Rae' });
      // The list is written straight to the record with the master headers, because updates
      // through the function cut it to 64 and could never leave 70 behind.
      const put = await rest('PUT', `/classes/_User/${s.id}`, { headers: master, body: { rids: ids(stored) } });
      assert.equal(put.status, 200, JSON.stringify(put.body));
      await update(s, { gems: 1, rid: 'newest' });
      // From 10 ids all stay, making 11. From 64, kept-0 is dropped. From 70, the first seven go,
      // leaving kept-7 to kept-69 and the new one.
      assert.deepEqual((await snapshot(s.id)).user.rids, [...ids(stored), 'newest'].slice(-64));
    });
  }
});

test('updateUserData refuses and changes nothing', async (t) => {
  const s = await signup({ name: 'Ida', device: { gems: 7 } });
  const other = await signup({ name: 'Jo' });
  const taken = await signup({ provider: 'FB', name: 'Kit' });
  const before = await snapshot(s.id);
  // In each case changes goes into the record, body replaces members of the finished request, such
  // as objectId, and opts replaces call options. Several values sit just past a bound: with the
  // 200 levels of the test configuration, level 201 is too high, and so are 601 stars, as three
  // per level make 600. Code 251 is for a token that does not prove the id, 137 for an id that is
  // proven but taken.
  const cases = [
    { name: 'without a session', opts: { session: undefined }, code: 209 },
    { name: 'with a session token nobody has', opts: { session: 'r:0123456789abcdef' }, code: 209 },
    { name: 'for another player', body: { objectId: other.id }, code: 119 },
    { name: 'too many gems at once', changes: { gems: 10001 }, code: 142 },
    { name: 'gems as text', changes: { gems: 'many' }, code: 142 },
    { name: 'gems with a fraction', changes: { gems: 1.5 }, code: 142 },
    { name: 'an unknown booster', changes: { boosters: { Nuke: 1 } }, code: 142 },
    { name: 'the empty booster kind', changes: { boosters: { None: 1 } }, code: 142 },
    { name: 'too big a booster change', changes: { boosters: { Bomb: 1001 } }, code: 142 },
    { name: 'boosters as a list', changes: { boosters: [1, 2] }, code: 142 },
    { name: 'a level beyond the last', changes: { cloudN: 201 }, code: 142 },
    { name: 'more stars than the levels hold', changes: { stars: 601 }, code: 142 },
    { name: 'a display name of 41 characters', changes: { dName: 'x'.repeat(41) }, code: 142 },
    { name: 'a display name of spaces', changes: { dName: '   ' }, code: 142 },
    { name: 'a display name with a control character', changes: { dName: 'a\u0000b' }, code: 142 },
    { name: '101 avatars', changes: { pAvatars: Array.from({ length: 101 }, (_, i) => `a${i}`) }, code: 142 },
    { name: 'an avatar id that is a number', changes: { pAvatars: [5] }, code: 142 },
    { name: 'a dress-up id below 0', changes: { pdu: [-1] }, code: 142 },
    { name: 'a sticker group name of 17 characters', changes: { pStickers: { ['g'.repeat(17)]: 1 } }, code: 142 },
    { name: 'a request id of an odd form', changes: { rid: 'a b' }, code: 142 },
    { name: 'too many magic boxes', changes: { mb: 101 }, code: 142 },
    { name: 'a social-network id without its ID token', changes: { fbId: () => taken.sub }, code: 251 },
    { name: 'a social-network id with the token of another id', changes: { fbId: () => taken.sub, idToken: () => fbToken('9000000000001') }, code: 251 },
    { name: 'a social-network id with a forged token', changes: { fbId: () => taken.sub, idToken: () => fbToken(taken.sub, { foreignKey: true }) }, code: 251 },
    { name: 'a social-network id with an expired token', changes: { fbId: () => taken.sub, idToken: () => fbToken(taken.sub, { exp: 1000 }) }, code: 251 },
    { name: 'a social-network id with a token for the other provider', changes: { fbId: () => taken.sub, idToken: () => idToken('GG', { sub: taken.sub, email: taken.email }) }, code: 251 },
    { name: 'a social-network id another player has', changes: { fbId: () => taken.sub, idToken: () => fbToken(taken.sub) }, code: 137 },
  ];
  for (const c of cases) {
    await t.test(c.name, async () => {
      // Values given as functions are called here, so tokens are made when their case runs. Unless
      // a case sets gems itself, a valid change of 5 goes along with the bad field, which shows
      // that a refused request is not applied in part: the player must stay at 7, not reach 12.
      const changes = Object.fromEntries(await Promise.all(Object.entries({ gems: 5, ...c.changes })
        .map(async ([k, v]) => [k, typeof v === 'function' ? await v() : v])));
      const body = { ...record(s.id, changes), ...c.body };
      const res = await call('updateUserData', body, { session: s.session, json: true, ...c.opts });
      assert.equal(res.status, 400, JSON.stringify(res.body));
      assert.equal(res.body.code, c.code, JSON.stringify(res.body));
      assert.ok(res.body.error.length > 5);
      assert.deepEqual(await snapshot(s.id), before);
    });
  }
  // The case aimed at the other player must not have given them the 5 gems either.
  assert.deepEqual(await snapshot(other.id).then((x) => x.user.gems), 0);
});

test('an oversized request is refused', async () => {
  const s = await signup({ name: 'Lou' });
  const before = await snapshot(s.id);
  const res = await update(s, { gems: 5, dName: 'x'.repeat(300000) });
  // Any 4xx status will do, and no Parse code is expected in the body.
  assert.ok(res.status >= 400 && res.status < 500, String(res.status));
  assert.deepEqual(await snapshot(s.id), before);
});

test('setLives stores the lives of the session\'s player only', async () => {
  const s = await signup({ name: 'Max' });
  const other = await signup({ name: 'Ned' });
  // The amount is sent as text: 4.25 is stored in full in currentLives and rounded down to 4 in
  // lives.
  const res = await call('setLives', { uid: s.id, amount: '4.25' }, { session: s.session });
  assert.equal(res.status, 200);
  assert.equal(res.result.code, 200);
  const stored = await snapshot(s.id);
  assert.equal(stored.user.currentLives, 4.25);
  assert.equal(stored.user.lives, 4);
  const before = await snapshot(other.id);
  // Another player's uid gives 119; a negative, non-numeric or missing amount gives 142.
  for (const [params, code] of [[{ uid: other.id, amount: 1 }, 119], [{ uid: s.id, amount: -1 }, 142],
    [{ uid: s.id, amount: 'full' }, 142], [{ uid: s.id }, 142]]) {
    const bad = await call('setLives', params, { session: s.session });
    assert.equal(bad.status, 400);
    assert.equal(bad.body.code, code);
  }
  const anonymous = await call('setLives', { uid: other.id, amount: 1 });
  // Without a session the answer is 209, not the 119 that a signed-in player gets for the same
  // uid.
  assert.equal(anonymous.body.code, 209);
  assert.deepEqual(await snapshot(other.id), before);
  // The refused amounts for the player's own uid must not have replaced the earlier value.
  assert.equal((await snapshot(s.id)).user.currentLives, 4.25);
});
