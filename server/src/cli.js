'use strict';
// server/run start | stop: the database cluster, the identity provider and Parse Server.
const fs = require('fs');
const path = require('path');
const { loadConfig } = require('./config');
const postgres = require('./postgres');

const USAGE = `usage: server/run start [--port N] [--data-dir DIR] [--config FILE] [--db-port N] [--idp-port N]
                        [--no-idp] [--no-postgres] [--stop-with-stdin]
       server/run stop [--data-dir DIR] [--config FILE]`;

/**
 * Builds the command, its flags and an overrides object shaped like the configuration, so
 * loadConfig can merge it over the file's values. A bad option throws, which main answers with the
 * usage text; the command word itself is checked only in main.
 */
function parseArgs(argv) {
  const opts = { command: argv[0], overrides: {} };
  for (let i = 1; i < argv.length; i++) {
    const a = argv[i];
    // Advances the loop's own index, so a value is consumed together with its option and is not
    // read as an option on the next turn.
    const value = () => {
      if (i + 1 >= argv.length) throw new Error(`${a} needs a value`);
      return argv[++i];
    };
    const port = () => {
      // Text such as "abc" becomes NaN and "80.5" stays a fraction, so both fail the whole-number
      // test below.
      const n = Number(value());
      if (!Number.isInteger(n) || n < 1 || n > 65535) throw new Error(`${a} needs a port number`);
      return n;
    };
    if (a === '--port') opts.overrides.port = port();
    else if (a === '--data-dir') opts.overrides.dataDir = path.resolve(value());
    else if (a === '--config') opts.file = path.resolve(value());
    else if (a === '--db-port') opts.overrides.db = { port: port() };
    else if (a === '--idp-port') opts.overrides.idp = { port: port() };
    else if (a === '--no-idp') opts.noIdp = true;
    else if (a === '--no-postgres') opts.noPostgres = true;
    else if (a === '--stop-with-stdin') opts.stopWithStdin = true;
    else throw new Error(`unknown option ${a}`);
  }
  return opts;
}

/**
 * The port is in the name, so servers on different ports can share one data directory. stop relies
 * on the same name pattern.
 */
function pidFile(config) {
  return path.join(config.dataDir, `server-${config.port}.pid`);
}

function alive(pid) {
  try {
    // Signal 0 delivers nothing and only tests that the process can be signalled. It throws
    // otherwise, so a process this user may not signal also counts as not alive.
    process.kill(pid, 0);
    return true;
  } catch {
    return false;
  }
}

async function answers(url) {
  try {
    const res = await fetch(`${url}/health`, { signal: AbortSignal.timeout(2000) });
    return res.ok;
  } catch {
    return false;
  }
}

const idpModule = path.join(__dirname, '..', 'idp', 'index.js');

async function start(opts) {
  const config = loadConfig({ file: opts.file, overrides: opts.overrides });
  const file = pidFile(config);
  if (fs.existsSync(file)) {
    const pid = Number(fs.readFileSync(file, 'utf8'));
    // A leftover pid may by now belong to some other process, so it counts as a running server
    // only if the health check answers too. Otherwise the start goes on and the file is
    // overwritten later.
    if (alive(pid) && (await answers(config.serverURL))) {
      console.log(`already running (pid ${pid}): ${config.serverURL}`);
      return;
    }
  }
  if (!opts.noPostgres) {
    // The order matters: the cluster has to exist before it can be started, and it has to run
    // before the database in it can be ensured.
    if (postgres.ensureCluster(config)) console.log(`created the database cluster in ${postgres.clusterDir(config.dataDir)}`);
    postgres.start(config);
    await postgres.ensureDatabase(config);
  }

  let idp = null;
  if (!opts.noIdp && config.idp.enabled && fs.existsSync(idpModule)) {
    const { startIdp } = require(idpModule);
    idp = await startIdp({
      host: config.idp.host,
      port: config.idp.port,
      issuer: config.idp.issuer,
      dataDir: path.join(config.dataDir, 'idp'),
      providers: config.providers,
    });
    // Fills in only the issuers left null, and must run before startServer. verifyIdToken refuses
    // a provider that has no issuer.
    for (const provider of Object.values(config.providers)) provider.issuer ??= idp.issuer;
    console.log(`identity provider: ${idp.url}`);
  }

  const { startServer } = require('./app');
  const server = await startServer(config);
  // Written only once startServer has succeeded, so a failed start does not record this process.
  fs.writeFileSync(file, String(process.pid));
  console.log(`Parse Server: ${config.serverURL}`);

  let stopping = false;
  const shutdown = async (signal) => {
    // A second signal during the shutdown is ignored, so the closing steps run once.
    if (stopping) return;
    stopping = true;
    console.log(`stopping (${signal})`);
    try {
      // The server closes while the database still runs. An error here is logged and does not keep
      // the database from being stopped or the pid file from being removed.
      await server.close();
      if (idp) await idp.close();
    } catch (e) {
      console.error(e);
    }
    if (!opts.noPostgres) postgres.stop(config);
    fs.rmSync(file, { force: true });
    process.exit(0);
  };
  // Parse Server's own handlers would exit before the database is stopped.
  process.removeAllListeners('SIGINT');
  process.removeAllListeners('SIGTERM');
  process.on('SIGINT', () => shutdown('SIGINT'));
  process.on('SIGTERM', () => shutdown('SIGTERM'));
  // A test run that starts a server can be ended before it stops it; the pipe it holds closes
  // either way, so the server (and its database) cannot outlive the run.
  if (opts.stopWithStdin) {
    process.stdin.on('end', () => shutdown('end of standard input'));
    process.stdin.on('error', () => shutdown('end of standard input'));
    // A paused stream emits no 'end', so the input has to be read, and thrown away, for the
    // closing to be noticed.
    process.stdin.resume();
  }
}

async function stop(opts) {
  const config = loadConfig({ file: opts.file, overrides: opts.overrides });
  // Takes in every server in the data directory, whatever its port; a directory that does not
  // exist gives an empty list.
  const files = fs.existsSync(config.dataDir)
    ? fs.readdirSync(config.dataDir).filter((f) => /^server-\d+\.pid$/.test(f)) : [];
  for (const f of files) {
    const pid = Number(fs.readFileSync(path.join(config.dataDir, f), 'utf8'));
    if (alive(pid)) {
      process.kill(pid, 'SIGTERM');
      // Waits for the server's own shutdown, at most 300 rounds of 100 ms, about 30 seconds, so
      // that the database is normally stopped by then.
      for (let i = 0; i < 300 && alive(pid); i++) await new Promise((r) => setTimeout(r, 100));
    }
    fs.rmSync(path.join(config.dataDir, f), { force: true });
  }
  // A server that died without stopping its database leaves it running.
  if (postgres.stop(config)) console.log('stopped the database');
  console.log('stopped');
}

async function main() {
  let opts;
  try {
    opts = parseArgs(process.argv.slice(2));
  } catch (e) {
    console.error(`${e.message}\n${USAGE}`);
    // Exit code 2 marks wrong usage; a failure while starting or stopping exits with 1.
    process.exit(2);
  }
  if (opts.command === 'start') await start(opts);
  else if (opts.command === 'stop') await stop(opts);
  else {
    console.error(USAGE);
    process.exit(2);
  }
}

main().catch((e) => {
  console.error(e.message || e);
  process.exit(1);
});
