'use strict';
// The global boards each server process keeps for a moment.

const assert = require('node:assert/strict');
const { test } = require('node:test');
const { keptFor } = require('../src/boards');

const sleep = (ms) => new Promise((r) => setTimeout(r, ms));

// A board whose reads are counted, and fail while `failing` is set.
function countedBoard() {
  const board = { reads: 0, failing: false };
  board.read = keptFor(async (config, level) => {
    // Counted when a read starts, so failed reads take a number too. The text below uses the count
    // after the pause.
    board.reads++;
    // Keeps the read under way long enough for a second request to arrive and share it.
    await sleep(10);
    if (board.failing) throw new Error('the database is away');
    return `level ${level}, read ${board.reads}`;
  });
  return board;
}

test('a board is read once for the requests of its moment, then read again', async () => {
  const config = { boardCacheSeconds: 0.05 };
  const board = countedBoard();
  assert.deepEqual(await Promise.all([board.read(config, 1, 1), board.read(config, 1, 1)]),
    ['level 1, read 1', 'level 1, read 1']);
  assert.equal(await board.read(config, 2, 2), 'level 2, read 2', 'each level is a board of its own');
  // Longer than the 50 ms a board is kept.
  await sleep(60);
  // Past its moment the kept board is answered while the fresh read goes on.
  assert.equal(await board.read(config, 1, 1), 'level 1, read 1');
  // Gives the 10 ms background read time to finish. It is number 3 because level 2 took number 2.
  await sleep(20);
  assert.equal(await board.read(config, 1, 1), 'level 1, read 3');
});

test('a failed read is not kept: the first fails its requests, a later one keeps the older board', async () => {
  const config = { boardCacheSeconds: 0.03 };
  const board = countedBoard();
  board.failing = true;
  await assert.rejects(board.read(config, 1, 1), /away/);
  board.failing = false;
  // Read 1 failed and left nothing behind, so this request has to read for itself.
  assert.equal(await board.read(config, 1, 1), 'level 1, read 2');
  await sleep(40);
  board.failing = true;
  // The kept board is past its 30 ms, so it is answered at once while read 3 starts behind it and
  // fails.
  assert.equal(await board.read(config, 1, 1), 'level 1, read 2');
  await sleep(20);
  // Cleared only after the pause, because the read looks at `failing` when its 10 ms are over.
  board.failing = false;
  assert.equal(await board.read(config, 1, 1), 'level 1, read 2', 'the failed refresh left the board as it was');
  await sleep(20);
  // The request before this one started read 4, which succeeded.
  assert.equal(await board.read(config, 1, 1), 'level 1, read 4');
});

test('with no moment configured every request reads the board', async () => {
  const board = countedBoard();
  // A zero and a missing setting behave alike: two requests under each make four reads.
  for (const config of [{ boardCacheSeconds: 0 }, {}]) {
    await board.read(config, 1, 1);
    await board.read(config, 1, 1);
  }
  assert.equal(board.reads, 4);
});
