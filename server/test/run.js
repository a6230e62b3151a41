'use strict';
// Starts a test server (throwaway data folder, free ports, seasons of a few seconds, the
// development identity provider as both login providers), runs the tests against it and stops it.
const fs = require('fs');
const os = require('os');
const path = require('path');
const { spawn } = require('child_process');
const postgres = require('../src/postgres');
const nodeFlags = require('../src/nodeFlags');
const { freePort } = require('./helpers/throwawayServer');

const root = path.join(__dirname, '..');

/**
 * Polls until the address answers with a success status. A refused connection or a timeout is
 * expected while the server starts, so it is swallowed and tried again after 250 ms; the limit of
 * 2 s per try keeps one hanging request from using up the whole wait.
 */
async function waitFor(url, ms) {
  const end = Date.now() + ms;
  while (Date.now() < end) {
    try {
      const res = await fetch(url, { signal: AbortSignal.timeout(2000) });
      if (res.ok) return;
    } catch {}
    await new Promise((r) => setTimeout(r, 250));
  }
  throw new Error(`${url} did not answer within ${ms / 1000} s`);
}

async function main() {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'glimmerpop-server-test-'));
  // mkdtemp opens the folder to its owner alone; this mode lets other accounts on the machine
  // enter and read it.
  fs.chmodSync(dir, 0o755);
  const dataDir = path.join(dir, 'data');
  const [port, dbPort, idpPort] = [await freePort(), await freePort(), await freePort()];
  // Sets the season length and also dates the first start back by two seasons: 12 s before now, so
  // two seasons are already over when the server comes up.
  const seasonSeconds = 6;
  const config = {
    port,
    db: { port: dbPort, poolSize: 10 },
    levels: 200,
    // The tests look at a board right after they change it.
    boardCacheSeconds: 0,
    idp: { port: idpPort },
    challenge: {
      // Seasons of a few seconds, the first one started a moment ago.
      firstSeasonStart: new Date(Math.floor(Date.now() / 1000) * 1000 - 2 * seasonSeconds * 1000).toISOString(),
      seasonSeconds,
      cidBase: 1000,
      recordGraceSeconds: 1,
      lateRecordSeconds: 3,
      pool: [
        { cloud: 3, limitType: 0, target: 60 },
        { cloud: 4, limitType: 1, target: 5000 },
      ],
    },
    // The tests play a load balancer on this machine to send master-key calls "from elsewhere".
    trustProxy: 'loopback',
  };
  const configFile = path.join(dir, 'config.json');
  fs.writeFileSync(configFile, JSON.stringify(config, null, 2));

  const log = fs.openSync(path.join(dir, 'server.log'), 'a');
  const server = spawn(process.execPath, [...nodeFlags, path.join(root, 'src', 'cli.js'), 'start', '--config', configFile,
    '--data-dir', dataDir], { stdio: ['ignore', log, log], cwd: root });
  // Failure is assumed until the tests have reported, so an error during startup still ends with a
  // failing exit code.
  let failed = 1;
  let summary = '0 passed, 1 failed';
  try {
    // A server that dies while starting ends the wait at once instead of after 180 s.
    await Promise.race([
      waitFor(`http://127.0.0.1:${port}/parse/health`, 180000),
      new Promise((_, reject) => server.on('exit', (code) => reject(new Error(`the server stopped (exit ${code})`)))),
    ]);
    // Without arguments every test file runs; otherwise a file runs if its name contains one of
    // them, so "level" picks levels.test.js.
    const files = fs.readdirSync(__dirname).filter((f) => f.endsWith('.test.js')).sort()
      .filter((f) => process.argv.length <= 2 || process.argv.slice(2).some((a) => f.includes(a)))
      .map((f) => path.join(__dirname, f));
    const env = {
      ...process.env,
      GP_TEST_DIR: dir,
      GP_TEST_CONFIG: configFile,
      GP_TEST_DATA: dataDir,
      GP_SERVER_URL: `http://127.0.0.1:${port}/parse`,
      GP_IDP_ISSUER: `http://127.0.0.1:${idpPort}`,
    };
    // One file at a time, because all of them share this server and its database.
    const child = spawn(process.execPath, ['--test', '--test-concurrency=1', '--test-reporter=spec', ...files],
      { env, stdio: ['ignore', 'pipe', 'inherit'] });
    let out = '';
    child.stdout.on('data', (d) => {
      out += d;
      process.stdout.write(d);
    });
    const code = await new Promise((r) => child.on('exit', r));
    const pass = Number((out.match(/ℹ pass (\d+)/) || [])[1] || 0);
    const fail = Number((out.match(/ℹ fail (\d+)/) || [])[1] || 0);
    // A run that exits badly without a count of failures still counts as one failure.
    failed = code === 0 && fail === 0 ? 0 : Math.max(fail, 1);
    summary = `${pass} passed, ${fail || (code === 0 ? 0 : 1)} failed`;
  } catch (e) {
    console.error(e.message);
    console.error(fs.readFileSync(path.join(dir, 'server.log'), 'utf8').slice(-4000));
  } finally {
    // Stopped the way a person stops it; the database must be down afterwards.
    const stop = spawn(process.execPath, [path.join(root, 'src', 'cli.js'), 'stop', '--config', configFile, '--data-dir', dataDir],
      { stdio: ['ignore', log, log], cwd: root });
    await new Promise((r) => stop.on('exit', r));
    // If the stop command left the process alive, it is signalled directly. The exit code is
    // looked at again before listening, since the exit event does not fire a second time.
    if (server.exitCode === null) {
      server.kill('SIGTERM');
      await new Promise((r) => (server.exitCode !== null ? r() : server.on('exit', r)));
    }
    if (postgres.isRunning({ dataDir })) {
      console.error('server/run stop left the database running');
      failed = Math.max(failed, 1);
      // A database left running adds one failure, so "12 passed, 0 failed" becomes "12 passed, 1
      // failed".
      summary = summary.replace(/(\d+) failed/, (m, n) => `${Number(n) + 1} failed`);
      postgres.stop({ dataDir });
    }
    if (failed) console.error(`server log kept in ${dir}`);
    else fs.rmSync(dir, { recursive: true, force: true });
  }
  console.log(`server tests: ${summary}`);
  process.exit(failed ? 1 : 0);
}

main();
