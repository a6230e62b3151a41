'use strict';
// How writes that arrive together are shared out over statements (the challenge records go this
// way): here the "statement" is a function that records what it was given.
const test = require('node:test');
const assert = require('node:assert/strict');
const { batched } = require('../src/batches');

/**
 * Stands in for the database. Nothing it is given settles until finishOne is called, so a test
 * decides which writes arrive while a statement is under way. `failing` looks at the whole batch
 * and refuses it as one.
 */
function statements({ failing = () => false } = {}) {
  const sent = [];
  const release = [];
  // A promise's executor runs at once, so `sent` shows a batch as soon as write is called and
  // tests can check it without awaiting.
  const write = (items) => new Promise((resolve, reject) => {
    sent.push(items.map((i) => i.name));
    // Answers with one result per item, in the order given, which lets each caller be matched with
    // its own.
    release.push(() => (failing(items) ? reject(new Error('the database went away')) : resolve(items.map((i) => `${i.name} stored`))));
  });
  // Lets the statement under way finish, then gives the next one time to be sent.
  const finishOne = async () => {
    // Releases the oldest statement. With none under way this throws, so a test that expects more
    // statements than were sent fails here.
    release.shift()();
    // setImmediate fires after the pending promise callbacks have run, and by then the next batch
    // has been handed to write.
    await new Promise((r) => setImmediate(r));
  };
  return { sent, write, finishOne };
}

test('writes that arrive while a statement is under way go together in the next, one key at most once', async () => {
  const db = statements();
  const store = batched(db.write, { keyOf: (i) => i.player, max: 3 });
  const names = [['a1', 'A'], ['a2', 'A'], ['b1', 'B'], ['a3', 'A'], ['c1', 'C'], ['d1', 'D'], ['e1', 'E']];
  // The seven calls are made without a pause: a1 leaves alone and the other six wait behind it.
  const writes = names.map(([name, player]) => store({ name, player }));
  assert.deepEqual(db.sent, [['a1']], 'a quiet server sends the first write at once');
  await db.finishOne();
  // Waiting are a2, b1, a3, c1, d1, e1. a2 and b1 are taken, a3 is passed over because A is
  // already in, and c1 fills the batch of three. a3 then leads the next one.
  assert.deepEqual(db.sent[1], ['a2', 'b1', 'c1'], 'the next batch takes what waited, up to its size, A once');
  await db.finishOne();
  assert.deepEqual(db.sent[2], ['a3', 'd1', 'e1']);
  await db.finishOne();
  // Each caller gets its own result, although a3 was asked for before c1 and stored after it.
  assert.deepEqual(await Promise.all(writes), names.map(([n]) => `${n} stored`));
  assert.equal(db.sent.length, 3);

  const alone = store({ name: 'a4', player: 'A' });
  assert.deepEqual(db.sent[3], ['a4'], 'after the crowd, a write goes at once again');
  await db.finishOne();
  assert.equal(await alone, 'a4 stored');
});

test('a failed statement fails the writes it carried, and the ones after it still go', async () => {
  const db = statements({ failing: (items) => items.some((i) => i.name === 'b') });
  // Without oneRowsFault a refused batch is not tried again, so c fails along with b.
  const store = batched(db.write, { keyOf: (i) => i.name });
  const writes = ['a', 'b', 'c'].map((name) => store({ name }));
  // Attached before anything fails, because Node treats a rejection without a handler as an error
  // of its own.
  const outcomes = Promise.allSettled(writes);
  await db.finishOne();
  // d arrives while b and c are under way, so it waits for the next statement and must survive
  // their failure.
  const late = store({ name: 'd' });
  await db.finishOne();
  await db.finishOne();
  const [a, b, c] = await outcomes;
  assert.equal(a.value, 'a stored');
  assert.match(b.reason.message, /went away/);
  assert.match(c.reason.message, /went away/);
  assert.equal(await late, 'd stored');
  assert.deepEqual(db.sent, [['a'], ['b', 'c'], ['d']]);
});

test('a statement refused for one item\'s fault is sent again one item at a time; any other failure fails them all', async () => {
  const cases = [
    { fault: 'the id is taken', oneRows: true, stored: ['a', 'c'], refused: ['b'], sent: [['a'], ['b', 'c'], ['b'], ['c']] },
    { fault: 'the database went away', oneRows: false, stored: ['a'], refused: ['b', 'c'], sent: [['a'], ['b', 'c']] },
  ];
  for (const c of cases) {
    const sent = [];
    const store = batched(async (items) => {
      sent.push(items.map((i) => i.name));
      await new Promise((r) => setImmediate(r));
      if (items.some((i) => i.name === 'b')) throw new Error(c.fault);
      // In the first case b and c are refused together, then sent singly: b fails again on its own
      // account and c is stored.
      return items.map((i) => `${i.name} stored`);
    }, { keyOf: (i) => i.name, oneRowsFault: (e) => e.message === 'the id is taken' });
    const outcomes = await Promise.allSettled(['a', 'b', 'c'].map((name) => store({ name })));
    // Turns the outcomes back into names by position, as allSettled keeps the order of the calls.
    const named = (status) => outcomes.flatMap((o, i) => (o.status === status ? ['a', 'b', 'c'][i] : []));
    assert.deepEqual(named('fulfilled'), c.stored, c.fault);
    assert.deepEqual(named('rejected'), c.refused, c.fault);
    for (const o of outcomes) if (o.status === 'rejected') assert.equal(o.reason.message, c.fault);
    assert.deepEqual(sent, c.sent, c.fault);
  }
});
