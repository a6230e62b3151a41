'use strict';
// The game's cloud functions. Each checks who calls and what it carries before it touches
// anything: a player's call needs that player's session (X-Parse-Session-Token) and acts for
// that player only; leaderboard and season queries are open to everyone.
const Parse = require('parse/node');
const P = require('./params');
const users = require('./users');
const levels = require('./levels');
const seasons = require('./seasons');
const { db, PUBLIC_COLUMNS, columns, publicUser } = require('./db');

const NO_SESSION = Parse.Error.INVALID_SESSION_TOKEN; // 209
const FOREIGN = Parse.Error.OPERATION_FORBIDDEN; // 119

// A "uid" (or a record's "objectId") names the player the game means; it must be the session's.
function checkUid(request, value) {
  // An absent id passes even without a session, which lets the challenge queries use this check
  // and still serve callers who are not signed in.
  if (!P.present(value)) return;
  if (typeof value !== 'string' || value.length > 64) throw P.refuse('"uid" must be a player id');
  if (!request.user) throw new Parse.Error(NO_SESSION, 'a player id was sent without the player\'s session');
  if (value !== request.user.id) throw new Parse.Error(FOREIGN, 'the call names another player than the session\'s');
}

/**
 * The id returned comes from the session, never from the parameters. A uid that was sent is only
 * compared with it, so handlers should pass on this result and not p.uid.
 */
function player(request, uid) {
  if (!request.user) throw new Parse.Error(NO_SESSION, 'this call needs the player\'s session (X-Parse-Session-Token)');
  checkUid(request, uid);
  return request.user.id;
}

/**
 * Reads the public fields that level records carry as their "user". The player's row must exist,
 * since publicUser reads its members directly; the "u" alias produces the prefixed names it
 * expects.
 */
async function publicMe(userId) {
  const { rows } = await db().query(`SELECT ${columns(PUBLIC_COLUMNS, 'u')} FROM "_User" u WHERE u."objectId" = $1`, [userId]);
  return publicUser(rows[0]);
}

function define(Cloud, config) {
  // Read once for each request and handed down, so a season function works with a single instant
  // throughout. config.clock replaces the system time when it is set.
  const now = () => (config.clock ? config.clock() : Date.now());
  const fn = (name, handler) => Cloud.define(name, async (request) => {
    try {
      // The await keeps a rejected promise inside this try; returning the bare promise would let
      // its error bypass the catch below.
      return await handler(request.params || {}, request);
    } catch (e) {
      // Parse errors are meant for the caller and keep their code and message. Anything else is
      // logged and replaced by a general error.
      if (e instanceof Parse.Error) throw e;
      // The database's own words (addresses, statements) stay in the server's log.
      console.error(`${name}: ${e.stack || e}`);
      throw new Parse.Error(Parse.Error.INTERNAL_SERVER_ERROR, 'the server could not complete the request; try again');
    }
  });

  // Does nothing: the yardstick the load benchmark measures the other functions against.
  fn('ping', () => ({ code: 200 }));

  fn('signup', (p) => users.signup(config, p));

  fn('updateUserData', async (p, r) => {
    // The session is checked before the change is read, so a caller without one is turned away
    // first. The player's id arrives here as objectId, not uid.
    const userId = player(r, p.objectId);
    return users.updateUserData(config, userId, users.readUserChange(config, p));
  });

  fn('setLives', (p, r) => users.setLives(config, player(r, p.uid), p));

  // The answer includes the player's public fields, so they are fetched first; setCloudRecords
  // answers with a count and needs only the id.
  fn('updateCloudRecord', async (p, r) => levels.updateCloudRecord(config, await publicMe(player(r, p.uid)), p));
  fn('setCloudRecords', (p, r) => levels.setCloudRecords(config, player(r, p.uid), p));
  // Shares its handler with setCloudRecords: under either name, stored results are merged with the
  // new ones and never lowered.
  fn('updateCloudRecords', (p, r) => levels.setCloudRecords(config, player(r, p.uid), p));
  fn('getCloudRecords', async (p, r) => levels.getCloudRecords(config, await publicMe(player(r, p.uid)), p));

  fn('getFriendData', (p, r) => {
    // Called only for its check; the id it returns is not needed by the query.
    player(r, p.uid);
    return users.getFriendData(config, p);
  });

  fn('getCloudLeaderboardGlobal', (p) => levels.getCloudLeaderboardGlobal(config, p));
  fn('getCloudLeaderboardFriend', (p) => levels.getCloudLeaderboardFriend(config, p));
  fn('getUserLeaderboardGlobal', () => levels.getUserLeaderboardGlobal(config));
  fn('getUserLeaderboardFriend', (p) => levels.getUserLeaderboardFriend(config, p));

  fn('getChallengeRemainingTime', () => seasons.remainingTime(config, now()));
  fn('getCurrentChallengeDataWithRecord', (p, r) => {
    // The session is optional here. Without one the user id passed on is undefined, but a uid sent
    // without a session is still refused.
    checkUid(r, p.uid);
    return seasons.currentData(config, now(), r.user?.id);
  });
  fn('getChallengeDataOldBeforeNew', (p, r) => {
    checkUid(r, p.uid);
    return seasons.oldBeforeNew(config, now(), r.user?.id);
  });
  fn('updateChallengeRecordAndGetLeaderboard', (p, r) =>
    seasons.updateRecordAndGetLeaderboard(config, now(), player(r, p.uid), p));
  fn('setClaimedToRecord', (p, r) => seasons.claim(config, now(), player(r, p.uid), p));
  fn('getChallengeDataWithRecordBySeason', (p) => seasons.bySeason(config, now(), p));
  fn('syncATTLChallengeRecord', (p, r) => seasons.syncJournalledRecord(config, now(), player(r, p.uid), p));
}

/**
 * Kept by hand: defining a function above does not add it to this list, and ping is defined
 * without being in it.
 */
const FUNCTIONS = ['signup', 'updateUserData', 'setLives', 'updateCloudRecord', 'setCloudRecords', 'getCloudRecords',
  'updateCloudRecords', 'getFriendData', 'getCloudLeaderboardGlobal', 'getCloudLeaderboardFriend',
  'getUserLeaderboardGlobal', 'getUserLeaderboardFriend', 'getChallengeRemainingTime',
  'getCurrentChallengeDataWithRecord', 'getChallengeDataOldBeforeNew', 'updateChallengeRecordAndGetLeaderboard',
  'setClaimedToRecord', 'getChallengeDataWithRecordBySeason', 'syncATTLChallengeRecord'];

module.exports = { define, FUNCTIONS };
