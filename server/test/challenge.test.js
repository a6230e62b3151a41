'use strict';
// The test server's seasons last a few seconds (see test/run.js): odd seasons are Time seasons
// on level 3 (higher score wins), even ones Score seasons on level 4 (shorter time wins).
const test = require('node:test');
const assert = require('node:assert/strict');
const { call, signup, snapshot, sleep, config } = require('./helpers');

/**
 * Challenge ids are the season number plus this base, and the tests work with plain season
 * numbers.
 */
const BASE = config.challenge.cidBase;
/**
 * The same values as limitType in the answers: 0 for Time, 1 for Score.
 */
const kindOf = (season) => (season % 2 === 1 ? 0 : 1);

async function now() {
  // Asks the server instead of working the season out here, so the tests follow the clock that
  // decides whether a record is accepted. `left` is in milliseconds.
  const r = await call('getChallengeRemainingTime');
  return { season: r.result.challengeId - BASE, left: r.result.remainingTime, raw: r };
}

// Waits for a season of the given kind with at least `minLeft` ms to go.
async function seasonWith(kind, minLeft = 3500) {
  for (;;) {
    const t = await now();
    // Without a kind any season will do. minLeft keeps the season from ending between the calls a
    // test makes next; it has to be shorter than a season, or this loop would not end.
    if ((kind === undefined || kindOf(t.season) === kind) && t.left >= minLeft) return t.season;
    // Sleeps until just after the change of season, but 400 ms at most: with 120 ms left it waits
    // 150 ms, with 3000 ms left it waits 400 ms and asks again.
    await sleep(Math.min(t.left + 30, 400));
  }
}

async function untilSeason(n, extraMs = 0) {
  for (;;) {
    const t = await now();
    // At least, not exactly: if the season has already gone by, only the extra wait remains.
    if (t.season >= n) {
      await sleep(extraMs);
      return;
    }
    await sleep(Math.min(t.left + 30, 400));
  }
}

/**
 * Sends a record under the player's own session and returns the whole answer, so callers can check
 * refusals as well as results.
 */
const submit = (s, season, score) =>
  call('updateChallengeRecordAndGetLeaderboard', { uid: s.id, season, score }, { session: s.session });

test('the remaining time and the current season follow the clock', async () => {
  const t = await now();
  assert.equal(t.raw.status, 200);
  assert.ok(t.season >= 3);
  assert.ok(t.left > 0 && t.left <= config.challenge.seasonSeconds * 1000, String(t.left));
  assert.equal(t.raw.result.oldChallengeId, t.raw.result.challengeId - 1);

  const data = await call('getCurrentChallengeDataWithRecord');
  assert.equal(data.status, 200);
  const d = data.result;
  const expected = ['cid', 'oldCID', 'remainingTime', 'limitType', 'target', 'cloud', 'prizes', 'records', 'myRecord',
    'isCurrent', 'endTimeString', 'isOldRecordClaimed', 'season', 'isFinal', 'isClaimed'];
  // Both lists are sorted, so order is free, but a missing or an additional member fails.
  assert.deepEqual(Object.keys(d).sort(), [...expected].sort());
  // The season may change between the two calls, and the values are comparable only when both saw
  // the same one.
  if (d.season === t.season) {
    assert.equal(d.cid, BASE + d.season);
    assert.equal(d.oldCID, BASE + d.season - 1);
    assert.equal(d.isCurrent, true);
    assert.equal(d.isFinal, false);
    assert.equal(d.limitType, kindOf(d.season));
    assert.equal(d.cloud, kindOf(d.season) === 0 ? 3 : 4);
    // Asked without a player, so there is no record to show and the answer is 0.
    assert.equal(d.myRecord, 0);
    assert.deepEqual(d.prizes[0], { gems: 100, range: 1, mb: 3 });
    assert.match(d.endTimeString, /^\d{4}-\d\d-\d\d \d\d:\d\d UTC$/);
  }
});

test('a Time season keeps the higher score and ranks highest first', async () => {
  const [a, b] = await Promise.all([signup({ name: 'TA' }), signup({ name: 'TB' })]);
  const season = await seasonWith(0);
  const first = await submit(a, season, 500);
  assert.equal(first.status, 200, JSON.stringify(first.body));
  assert.deepEqual(Object.keys(first.result).sort(), ['myRecord', 'records']);
  // Here myRecord is the stored record with its user and season; in the season data further down
  // it is the bare score.
  assert.equal(first.result.myRecord.score, 500);
  assert.equal(first.result.myRecord.season, season);
  assert.equal(first.result.myRecord.user.objectId, a.id);
  // 300 is below the stored 500, so the call succeeds and the answer still shows 500.
  assert.equal((await submit(a, season, 300)).result.myRecord.score, 500);
  await submit(b, season, 600);
  const last = await submit(a, season, 700);
  assert.equal(last.result.myRecord.score, 700);
  // The board is shared by all players of the season, so only these two are compared, in the order
  // the board gave them.
  const mine = last.result.records.filter((r) => [a.id, b.id].includes(r.user.objectId));
  assert.deepEqual(mine.map((r) => r.score), [700, 600]);
  const data = await call('getCurrentChallengeDataWithRecord', { uid: a.id }, { session: a.session });
  // Checked only if the season has not changed since the last submit.
  if (data.result.season === season) assert.equal(data.result.myRecord, 700);
});

test('a Score season keeps the shorter time and ranks shortest first', async () => {
  const [a, b] = await Promise.all([signup({ name: 'SA' }), signup({ name: 'SB' })]);
  const season = await seasonWith(1);
  assert.equal((await submit(a, season, 50)).result.myRecord.score, 50);
  // Shorter is better here: 65 does not replace 50, while the 40 sent later does.
  assert.equal((await submit(a, season, 65)).result.myRecord.score, 50);
  await submit(b, season, 45);
  const last = await submit(a, season, 40);
  assert.equal(last.result.myRecord.score, 40);
  const mine = last.result.records.filter((r) => [a.id, b.id].includes(r.user.objectId));
  assert.deepEqual(mine.map((r) => r.score), [40, 45]);
  // Zero, a negative, a too large and a non-numeric score are refused alike with 142, Parse's
  // validation error.
  for (const score of [0, -3, 86401, 'fast']) {
    const bad = await submit(a, season, score);
    assert.equal(bad.status, 400);
    assert.equal(bad.body.code, 142);
  }
});

test('records sent at the same moment are each stored as if sent one after another', async () => {
  // The server writes the records that arrive together in one statement; one player's second
  // record must still see the first, and every answer must be that player's own.
  const players = await Promise.all([1, 2, 3, 4, 5].map((i) => signup({ name: `M${i}` })));
  // The best score is sent second, so keeping simply the first or the last record would be caught.
  // Player 2 of the array (i = 2) sends 210, 230 and 220, and must end with 230.
  const sent = players.map((s, i) => [100 * i + 10, 100 * i + 30, 100 * i + 20].map((score) => ({ s, score })));
  const season = await seasonWith(0);
  // All fifteen calls start together. Promise.all returns the answers in the order of the calls,
  // so index k below pairs each answer with its record.
  const answers = await Promise.all(sent.flat().map(({ s, score }) => submit(s, season, score)));
  sent.flat().forEach(({ s, score }, k) => {
    const answer = answers[k];
    assert.equal(answer.status, 200, JSON.stringify(answer.body));
    assert.equal(answer.result.myRecord.user.objectId, s.id);
    // What the player had by then: at least this score, at most the best the player sent.
    const best = Math.max(...sent[players.indexOf(s)].map((x) => x.score));
    // The order of arrival is not fixed, so a range is checked: the answer to 210 may show 210,
    // 220 or 230. The best score can only be answered with itself.
    assert.ok(answer.result.myRecord.score >= score && answer.result.myRecord.score <= best, `${score}: ${answer.result.myRecord.score}`);
    if (score === best) assert.equal(answer.result.myRecord.score, best);
  });
  for (const [i, s] of players.entries()) {
    const stored = (await snapshot(s.id)).challenge;
    // Comparing the whole list also shows that three records sent at once left a single row for
    // the season.
    assert.deepEqual(stored.map((x) => [x.season, x.score]), [[season, 100 * i + 30]]);
  }
  const board = await call('getChallengeDataWithRecordBySeason', { season });
  const rows = board.result.records.filter((r) => players.some((s) => s.id === r.user.objectId));
  // The bests are 100 * i + 30 for i from 4 down to 0, highest first as in any Time season.
  assert.deepEqual(rows.map((r) => r.score), [430, 330, 230, 130, 30]);
});

test('seasons roll over; the ended season\'s prize is claimed once', async () => {
  // Three roles: p sends a record the usual way, q through the sync call, and r has none, so r has
  // nothing to claim.
  const [p, q, r] = await Promise.all([signup({ name: 'CP' }), signup({ name: 'CQ' }), signup({ name: 'CR' })]);
  const season = await seasonWith(undefined, 2500);
  // Any kind of season may be running, so the score is chosen to be valid for the one found.
  const score = kindOf(season) === 0 ? 900 : 30;
  assert.equal((await submit(p, season, score)).status, 200);
  assert.equal((await call('syncATTLChallengeRecord', { uid: q.id, season, score: score + 1 }, { session: q.session })).result.applied, true);
  // The next season, after the late-record grace of the one that ended.
  await untilSeason(season + 1, config.challenge.recordGraceSeconds * 1000 + 200);

  // While p's prize is unclaimed, the ended season is offered before the new one.
  const old = await call('getChallengeDataOldBeforeNew', { uid: p.id }, { session: p.session });
  assert.equal(old.status, 200);
  assert.equal(old.result.season, season);
  assert.equal(old.result.isCurrent, false);
  // Final because untilSeason waited out the grace for late records as well as the change of
  // season.
  assert.equal(old.result.isFinal, true);
  assert.equal(old.result.remainingTime, 0);
  assert.equal(old.result.myRecord, score);
  assert.equal(old.result.isClaimed, false);
  // Without a record of the ended season (or without a session) it is the new season.
  const fresh = await call('getChallengeDataOldBeforeNew', { uid: r.id }, { session: r.session });
  // Later, not exactly the next: the seasons are short and another may have begun by now.
  assert.ok(fresh.result.season > season);
  assert.equal(fresh.result.isCurrent, true);
  const anonymous = await call('getChallengeDataOldBeforeNew');
  assert.ok(anonymous.result.season > season);

  const past = await call('getChallengeDataWithRecordBySeason', { season });
  assert.equal(past.result.season, season);
  assert.equal(past.result.isCurrent, false);
  assert.ok(past.result.records.some((x) => x.user.objectId === p.id && x.score === score));

  const before = await snapshot(p.id);
  // Either score would beat the stored one, 5000 against 900 or 1 against 30, so it can only be
  // refused because the season is over.
  const late = await submit(p, season, kindOf(season) === 0 ? 5000 : 1);
  assert.equal(late.status, 400);
  assert.equal(late.body.code, 142);
  assert.deepEqual(await snapshot(p.id), before);

  const claim = await call('setClaimedToRecord', { uid: p.id, season }, { session: p.session });
  assert.equal(claim.status, 200, JSON.stringify(claim.body));
  // isOldRecordClaimed tells whether the prize had been claimed before this call: false for the
  // claim that counts, true for a repeat, which is still answered with 200.
  assert.equal(claim.result.isOldRecordClaimed, false);
  assert.ok(claim.result.season > season, 'the answer is the new season');
  assert.equal(claim.result.isCurrent, true);
  const again = await call('setClaimedToRecord', { uid: p.id, season }, { session: p.session });
  assert.equal(again.status, 200);
  assert.equal(again.result.isOldRecordClaimed, true);
  // Three claims at the same moment must not each count as the first. Sorting puts false before
  // true, so the order of arrival does not matter and exactly one false is required.
  const twice = await Promise.all([1, 2, 3].map(() => call('setClaimedToRecord', { uid: q.id, season }, { session: q.session })));
  assert.deepEqual(twice.map((x) => x.result.isOldRecordClaimed).sort(), [false, true, true]);
  const after = await call('getChallengeDataOldBeforeNew', { uid: p.id }, { session: p.session });
  assert.ok(after.result.season > season, 'a claimed season is not offered again');

  // Refusals: the running season, a season without a record, another player, no session.
  const current = (await now()).season;
  // 119 is Parse's code for a forbidden operation, here a session of another player, and 209 the
  // one for an invalid session, here none at all. The seasons refused with 142 are running,
  // without a record, or still to come.
  for (const [who, params, code] of [[p, { uid: p.id, season: current }, 142], [r, { uid: r.id, season }, 142],
    [r, { uid: p.id, season }, 119], [null, { uid: p.id, season }, 209], [p, { uid: p.id, season: current + 5 }, 142]]) {
    const res = await call('setClaimedToRecord', params, { session: who?.session });
    assert.equal(res.status, 400, JSON.stringify(res.body));
    assert.equal(res.body.code, code, JSON.stringify(res.body));
  }
  // The claim marks the record and leaves its score alone, and the refused calls have changed
  // neither.
  const claimed = (await snapshot(p.id)).challenge.find((x) => x.season === season);
  assert.equal(claimed.claimed, true);
  assert.equal(claimed.score, score);

  // A journalled record that comes back long after its season is acknowledged and dropped.
  await sleep(config.challenge.lateRecordSeconds * 1000);
  // The answer is 200 with applied false, not an error, so the sender can tell the record was
  // received although nothing is stored.
  const stale = await call('syncATTLChallengeRecord', { uid: r.id, season, score }, { session: r.session });
  assert.equal(stale.status, 200);
  assert.equal(stale.result.applied, false);
  assert.deepEqual((await snapshot(r.id)).challenge, []);
});

test('season calls check who asks', async () => {
  // Nearly all the cases ask about b, either with a's session or with none.
  const [a, b] = await Promise.all([signup({ name: 'WA' }), signup({ name: 'WB' })]);
  // The 2000 ms leave time to send all the cases before season + 1 begins, which the last one
  // needs to be still ahead.
  const season = await seasonWith(undefined, 2000);
  const before = await snapshot(b.id);
  const cases = [
    ['updateChallengeRecordAndGetLeaderboard', { uid: b.id, season, score: 10 }, a.session, 119],
    ['updateChallengeRecordAndGetLeaderboard', { uid: b.id, season, score: 10 }, undefined, 209],
    ['syncATTLChallengeRecord', { uid: b.id, season, score: 10 }, a.session, 119],
    ['getCurrentChallengeDataWithRecord', { uid: b.id }, a.session, 119],
    ['getCurrentChallengeDataWithRecord', { uid: b.id }, undefined, 209],
    ['getChallengeDataOldBeforeNew', { uid: b.id }, a.session, 119],
    ['getChallengeDataWithRecordBySeason', { season: 0 }, undefined, 142],
    ['getChallengeDataWithRecordBySeason', { season: season + 3 }, undefined, 142],
    ['updateChallengeRecordAndGetLeaderboard', { uid: a.id, season: season + 1, score: 10 }, a.session, 142],
  ];
  // The last three cases are about the season, not the player: number 0 and seasons that have not
  // started are refused with 142, even for a player with a valid session.
  for (const [fn, params, session, code] of cases) {
    const res = await call(fn, params, { session });
    assert.equal(res.status, 400, `${fn} ${JSON.stringify(res.body)}`);
    assert.equal(res.body.code, code, `${fn} ${JSON.stringify(res.body)}`);
  }
  // b's data must be untouched, so a call refused for its session has not stored the score it
  // carried.
  assert.deepEqual(await snapshot(b.id), before);
});
