'use strict';
// A failure inside the server (here: no database at all) reaches the caller as Parse's internal
// error with a plain message, never with the database's own words.
const test = require('node:test');
const assert = require('node:assert/strict');
const Parse = require('parse/node');
const { define } = require('../src/cloud');
const { defaults } = require('../src/config');

test('an internal failure is answered with code 1 and no details', async () => {
  const functions = {};
  define({ define: (name, handler) => { functions[name] = handler; } }, { ...defaults, clock: () => Date.now() });
  const origError = console.error;
  console.error = () => {};
  try {
    await assert.rejects(functions.getUserLeaderboardGlobal({ params: {} }), (e) => {
      assert.ok(e instanceof Parse.Error);
      assert.equal(e.code, Parse.Error.INTERNAL_SERVER_ERROR);
      assert.doesNotMatch(e.message, /undefined|query|TypeError/);
      return true;
    });
    // A refusal stays a refusal.
    await assert.rejects(functions.getCloudLeaderboardGlobal({ params: { cloud: 'x' } }), (e) => e.code === 142);
  } finally {
    console.error = origError;
  }
});
