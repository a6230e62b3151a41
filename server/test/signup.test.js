'use strict';
/**
 * Signs players up with ID tokens from the test identity provider and checks which account each
 * attempt reaches. A token for an unknown address creates an account and answers 201, while one
 * for a known address opens the stored account and answers 202. Refusals are checked from both
 * sides: no account may appear for a new address, and the snapshot of an existing player must stay
 * the same.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { call, rest, master, signup, snapshot, idToken, unique } = require('./helpers');

/**
 * Counts through the REST interface with the master headers; limit=0 with count=1 returns the
 * number without any rows. The stored field is called mail, although the functions answer it as
 * email.
 */
async function accountsWithMail(email) {
  const where = encodeURIComponent(JSON.stringify({ mail: email }));
  const res = await rest('GET', `/classes/_User?where=${where}&count=1&limit=0`, { headers: master });
  return res.body.count;
}

test('a first sign-up creates the account from the device\'s data (201)', async () => {
  const s = await signup({ provider: 'FB', name: 'Ada', device: { gems: 40, lives: '3.5', cloudN: 7, stars: 12 } });
  assert.equal(s.status, 200);
  assert.equal(s.result.code, 201);
  assert.match(s.session, /^r:/);
  // The whole record is compared, so an extra or missing field fails. Lives sent as the text 3.5
  // come back as 3.5 in currentLives and rounded down to 3 in lives. The value of mTime can't be
  // known beforehand and is taken from the answer itself.
  assert.deepEqual(s.result.user, {
    objectId: s.id, dName: 'Ada', pId: 'FB', pUid: s.sub, fbId: s.sub, email: s.email,
    gems: 40, lives: 3, mTime: s.result.user.mTime, currentLives: 3.5, pAvatars: null, avatar: null,
    cloudN: 7, stars: 12, pStickers: null, sticker: null, boosters: null, pdu: null, du: 0, mb: 0,
  });
  // The session acts for the new player.
  const me = await call('updateUserData', { objectId: s.id }, { session: s.session, json: true });
  assert.equal(me.result.user.objectId, s.id);
});

test('a sign-up that finds the account answers 202 with the stored record and leaves it as it was', async () => {
  const first = await signup({ name: 'Bea', device: { gems: 15, cloudN: 4, stars: 9 } });
  assert.equal(first.result.code, 201);
  const before = await snapshot(first.id);

  // The device has progress of its own (the game asks, then answers 140 or 250 by itself)...
  const again = await signup({ email: first.email, name: 'Other name', device: { gems: 999, cloudN: 50, stars: 100 } });
  // ...or none (the game adopts at once and reports 200): the server's answer is 202 both times.
  const bare = await signup({ email: first.email, name: 'Bea' });
  // The stored 15 gems must come back, neither replaced by the device's 999 nor added to them.
  // Each sign-up also hands out a new session token.
  for (const s of [again, bare]) {
    assert.equal(s.status, 200);
    assert.equal(s.result.code, 202);
    assert.equal(s.result.user.objectId, first.id);
    assert.equal(s.result.user.gems, 15);
    assert.equal(s.result.user.cloudN, 4);
    assert.equal(s.result.user.dName, 'Bea');
    assert.match(s.session, /^r:/);
    assert.notEqual(s.session, first.session);
  }
  assert.deepEqual(await snapshot(first.id), before);
  assert.equal(await accountsWithMail(first.email), 1);
});

test('the same verified e-mail through the other provider reaches the same account', async () => {
  const gg = await signup({ provider: 'GG', name: 'Cy' });
  // The address goes out in capitals, so reaching the same account also shows that letter case is
  // ignored.
  const fb = await signup({ provider: 'FB', email: gg.email.toUpperCase(), name: 'Cy' });
  assert.equal(fb.result.code, 202);
  assert.equal(fb.result.user.objectId, gg.id);
});

test('a token without an e-mail signs up under a placeholder address of its own', async () => {
  const sub = unique('sub');
  // Neither the token nor the form carries an address here; the placeholder starts with the
  // token's sub.
  const token = await idToken('FB', { sub });
  const res = await call('signup', { providerId: 'FB', providerUid: sub, displayName: 'No mail', idToken: token });
  assert.equal(res.result.code, 201);
  assert.match(res.result.user.email, new RegExp(`^${sub}@`));
});

test('sign-up refuses what it cannot trust and creates nothing', async (t) => {
  const existing = await signup({ name: 'Dee', device: { gems: 5 } });
  const before = await snapshot(existing.id);
  // Token times are in seconds, not milliseconds. The expired case is issued two hours ago and
  // runs out one hour ago.
  const now = Math.floor(Date.now() / 1000);
  // In each case changes alters the token, params overrides form fields, and tokenOf takes the
  // token from a different provider than the form names. Code 142 means a field failed its check,
  // 251 that the token itself was refused: an empty or 9000-character token stops at 142, while
  // "not.a.jwt" gets as far as 251.
  const cases = [
    { name: 'a token signed with another key', changes: { foreignKey: true }, code: 251 },
    { name: 'an expired token', changes: { iat: now - 7200, exp: now - 3600 }, code: 251 },
    { name: 'a token for another client', changes: { audience: 'someone-else' }, code: 251 },
    { name: 'a token from another issuer', changes: { issuer: 'http://127.0.0.1:9/evil' }, code: 251 },
    { name: 'the other provider\'s token', provider: 'GG', tokenOf: 'FB', code: 251 },
    { name: 'no token', params: { idToken: '' }, code: 142 },
    { name: 'a token that is no token', params: { idToken: 'not.a.jwt' }, code: 251 },
    { name: 'an unknown provider', params: { providerId: 'XX' }, code: 142 },
    { name: 'no display name', params: { displayName: '' }, code: 142 },
    { name: 'a display name of 41 characters', params: { displayName: 'x'.repeat(41) }, code: 142 },
    { name: 'gems that are not a number', params: { gems: 'lots' }, code: 142 },
    { name: 'negative gems', params: { gems: -1 }, code: 142 },
    { name: 'a level beyond the last one', params: { cloudN: 201 }, code: 142 },
    { name: 'a token of 9000 characters', params: { idToken: 'a'.repeat(9000) }, code: 142 },
  ];
  for (const c of cases) {
    await t.test(c.name, async () => {
      // Each case runs against an unknown identity, where a slip would create an account, and
      // against an existing one, where it would open or change that player's.
      for (const target of ['new', 'existing']) {
        const sub = target === 'new' ? unique('sub') : existing.sub;
        const email = target === 'new' ? `${unique('m')}@example.test` : existing.email;
        const provider = c.provider || 'GG';
        const token = await idToken(c.tokenOf || provider, { sub, email }, c.changes);
        const res = await call('signup', { providerId: provider, providerUid: sub, displayName: 'Eve', email,
          idToken: token, gems: 50, ...c.params });
        assert.equal(res.status, 400, JSON.stringify(res.body));
        assert.equal(res.body.code, c.code, JSON.stringify(res.body));
        assert.equal(typeof res.body.error, 'string');
        assert.equal(res.body.result, undefined);
        // Only the new address must have no account; the existing player rightly has one and is
        // covered by the snapshot below.
        if (target === 'new') assert.equal(await accountsWithMail(email), 0);
      }
      assert.deepEqual(await snapshot(existing.id), before);
    });
  }
});

test('the provider user id and e-mail come from the token, not from the form', async () => {
  const sub = unique('sub');
  const email = `${unique('m')}@example.test`;
  const token = await idToken('GG', { sub, email });
  // The mismatch is not refused: the form's id and address are ignored, and the account is made
  // from the token's.
  const res = await call('signup', { providerId: 'GG', providerUid: 'victim', email: 'victim@example.test',
    displayName: 'Mallory', idToken: token });
  assert.equal(res.result.code, 201);
  assert.equal(res.result.user.pUid, sub);
  assert.equal(res.result.user.email, email);
});
