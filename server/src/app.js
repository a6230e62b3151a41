'use strict';
// Starts Parse Server with the game's cloud functions over the database, locked down: no client
// class creation, closed class-level permissions, private users, no anonymous or password
// sign-ups from clients, no file uploads, and the master key accepted from loopback only.
const { ParseServer } = require('parse-server');
const { definitions, indexes } = require('./schema');
const cloud = require('./cloud');
const database = require('./db');
const postgres = require('./postgres');

// Several server processes may start at once over one database; a lost race over creating the
// same index is tried again.
async function ensureIndexes() {
  for (const sql of indexes) {
    for (let attempt = 1; ; attempt++) {
      try {
        await database.db().query(sql);
        break;
      } catch (e) {
        if (attempt >= 5 || !['23505', '42P07', '40P01'].includes(e.code)) {
          throw new Error(`cannot create an index (${sql}): ${e.message}`);
        }
        await new Promise((r) => setTimeout(r, 200 * attempt));
      }
    }
  }
}

async function startServer(config) {
  database.open(postgres.connection(config), config.db.poolSize);
  const options = {
    appId: config.appId,
    masterKey: config.secrets.masterKey,
    restAPIKey: config.secrets.restApiKey,
    masterKeyIps: config.masterKeyIps || ['127.0.0.1', '::1'],
    databaseURI: postgres.databaseUri(config),
    serverURL: config.serverURL,
    publicServerURL: config.publicServerURL || config.serverURL,
    port: config.port,
    host: config.host,
    mountPath: config.mountPath,
    // With direct access on, the router fails ("Cannot convert undefined or null to object").
    directAccess: false,
    cloud: (Parse) => cloud.define(Parse.Cloud, config),
    schema: {
      definitions,
      strict: false,
      lockSchemas: true,
      // Indexes are made with SQL below (Parse cannot say DESC or WHERE); none is dropped.
      keepUnknownIndexes: true,
    },
    // Clients reach the cloud functions and nothing else; the closed class permissions below
    // are the second wall.
    routeAllowList: ['functions/.*', 'health'],
    allowClientClassCreation: false,
    allowExpiredAuthDataToken: false,
    enforcePrivateUsers: true,
    enableAnonymousUsers: false,
    sessionLength: config.sessionSeconds,
    // The cache holds the session's user as it was when looked up; the cloud functions take only
    // its id from it and read everything else from the database.
    cacheTTL: config.sessionCacheSeconds * 1000,
    maxUploadSize: '256kb',
    trustProxy: config.trustProxy || false,
    logLevel: config.logLevel || 'warn',
    logsFolder: config.logsFolder || null,
    silent: config.silent ?? false,
    verifyServerUrl: false,
    // Today's defaults that Parse announces it will change, set to their safe values now.
    fileUpload: { enableForPublic: false, enableForAnonymousUser: false, enableForAuthenticatedUser: false, allowedFileUrlDomains: [] },
    pages: { encodePageParamHeaders: true },
    readOnlyMasterKeyIps: ['127.0.0.1', '::1'],
    requestComplexity: { includeDepth: 10, includeCount: 100, subqueryDepth: 10, queryDepth: 10, graphQLDepth: 20, graphQLFields: 200, batchRequestLimit: 100 },
    protectedFieldsOwnerExempt: false,
    protectedFieldsTriggerExempt: true,
    protectedFieldsSaveResponseExempt: false,
    installation: { duplicateDeviceTokenActionEnforceAuth: true },
    allowAggregationForReadOnlyMasterKey: false,
    logLevels: { cloudFunctionSuccess: 'silent', cloudFunctionError: 'silent', triggerAfter: 'silent', triggerBeforeSuccess: 'silent' },
  };
  const server = await ParseServer.startApp(options);
  // Every call is a POST, whose answer no client asks for again by its ETag: hashing each answer
  // (11 KB for a board) would be work for nothing.
  server.app.set('etag', false);
  await ensureIndexes();
  // Parse answers a refusal with a status of its own (403: a wrong key, a master key from
  // elsewhere) and then hands the error on; Express's last handler would then cut the connection
  // under the answer it has already sent. The answer stands; the connection stays.
  server.expressApp.use((err, req, res, next) => {
    if (res.headersSent) return;
    next(err);
  });
  // Longer than a load balancer's idle time (and a client's), so the server is never the side that
  // closes a kept-alive connection just as a request is sent on it.
  server.server.keepAliveTimeout = 65000;
  server.server.headersTimeout = 66000;
  return {
    server,
    async close() {
      // Stops listening, lets the requests under way finish (cut off after 5 s), then closes
      // Parse's database pool; ours goes last.
      const http = server.server;
      const cutOff = setTimeout(() => http.closeAllConnections(), 5000);
      await server.handleShutdown();
      clearTimeout(cutOff);
      await database.close();
    },
  };
}

module.exports = { startServer };
