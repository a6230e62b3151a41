'use strict';
// The Parse classes the game's data lives in, their class-level permissions, and the indexes
// behind every query the cloud functions make.
//
// Clients never touch a class directly: every class is closed to everyone but the master key,
// which only the cloud code (on this machine) holds. Players reach their data through the
// cloud functions alone.
const closed = {
  find: {}, count: {}, get: {}, create: {}, update: {}, delete: {}, addField: {},
  protectedFields: { '*': [] },
};

const N = { type: 'Number' };
const S = { type: 'String' };
const D = { type: 'Date' };

const definitions = [
  {
    className: '_User',
    fields: {
      dName: S, pId: S, pUid: S, fbId: S, mail: S,
      gems: N, lives: N, mTime: N, currentLives: N,
      pAvatars: { type: 'Array' }, avatar: S, cloudN: N, stars: N,
      pStickers: { type: 'Object' }, sticker: S, boosters: { type: 'Object' },
      pdu: { type: 'Array' }, du: N, mb: N,
      // Request ids of the latest user-record updates, newest last (replays are answered, not applied).
      rids: { type: 'Array' },
      // When the player last reached a new level or star total: ties on the player board go to the earlier one.
      progressAt: D,
    },
    classLevelPermissions: closed,
  },
  {
    className: 'LevelRecord',
    fields: {
      user: { type: 'Pointer', targetClass: '_User' },
      cloud: N, score: N, stars: N,
      reachedAt: D,
    },
    classLevelPermissions: closed,
  },
  {
    className: 'ChallengeRecord',
    fields: {
      user: { type: 'Pointer', targetClass: '_User' },
      season: N, score: N,
      claimed: { type: 'Boolean' },
      reachedAt: D,
    },
    classLevelPermissions: closed,
  },
  { className: '_Session', classLevelPermissions: closed },
  { className: '_Role', classLevelPermissions: closed },
  { className: '_Installation', classLevelPermissions: closed },
];

// Created at every start; IF NOT EXISTS keeps that harmless.
const indexes = [
  // Friends are found by their social-network id, which belongs to one player only.
  'CREATE UNIQUE INDEX IF NOT EXISTS user_fbid_unique ON "_User" ("fbId") WHERE "fbId" IS NOT NULL AND "fbId" <> \'\'',
  // The player board: highest level, then stars, then who got there first.
  'CREATE INDEX IF NOT EXISTS user_board ON "_User" ("cloudN" DESC, "stars" DESC, "progressAt" ASC, "objectId" ASC)',
  // One record per player and level; also the player's own paged download.
  'CREATE UNIQUE INDEX IF NOT EXISTS level_record_user_cloud ON "LevelRecord" ("user", "cloud")',
  // A level's board: best score first, then who got there first.
  'CREATE INDEX IF NOT EXISTS level_record_board ON "LevelRecord" ("cloud", "score" DESC, "reachedAt" ASC, "objectId" ASC)',
  'CREATE UNIQUE INDEX IF NOT EXISTS challenge_record_user_season ON "ChallengeRecord" ("user", "season")',
  // Season boards: Time seasons rank the highest score first, Score seasons the shortest time.
  'CREATE INDEX IF NOT EXISTS challenge_record_board_high ON "ChallengeRecord" ("season", "score" DESC, "reachedAt" ASC, "objectId" ASC)',
  'CREATE INDEX IF NOT EXISTS challenge_record_board_low ON "ChallengeRecord" ("season", "score" ASC, "reachedAt" ASC, "objectId" ASC)',
];

module.exports = { definitions, indexes };
