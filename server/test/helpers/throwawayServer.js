'use strict';
// A server of its own, for a test or a benchmark that kills it, restarts it or runs several
// processes of it: a database cluster, the development identity provider and server processes on
// free ports over a throwaway data folder, all gone again after close().
const fs = require('node:fs');
const net = require('node:net');
const os = require('node:os');
const path = require('node:path');
const { spawn } = require('node:child_process');

const { startIdp } = require('../../idp');
const { loadConfig } = require('../../src/config');
const postgres = require('../../src/postgres');
const nodeFlags = require('../../src/nodeFlags');

const ROOT = path.join(__dirname, '..', '..');

function freePort() {
  return new Promise((resolve, reject) => {
    const s = net.createServer();
    s.on('error', reject);
    s.listen(0, '127.0.0.1', () => {
      const { port } = s.address();
      s.close(() => resolve(port));
    });
  });
}

const sleep = (ms) => new Promise((r) => setTimeout(r, ms));

async function until(what, check, ms) {
  const end = Date.now() + ms;
  while (Date.now() < end) {
    if (await check()) return;
    await sleep(100);
  }
  throw new Error(`${what}: not within ${ms / 1000} s`);
}

function alive(pid) {
  try {
    process.kill(pid, 0);
    return true;
  } catch {
    return false;
  }
}

// `prefix` names the data folder; the server and database logs go to server.log in it. `settings`
// go into the servers' configuration file.
async function throwawayServer(prefix, settings = {}) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), prefix));
  // The database runs as the postgres user when this runs as root.
  fs.chmodSync(dir, 0o755);
  const dataDir = path.join(dir, 'data');
  const idp = await startIdp({ port: 0, log: () => {} });
  const configFile = path.join(dir, 'config.json');
  fs.writeFileSync(configFile, JSON.stringify({
    port: await freePort(),
    db: { port: await freePort() },
    providers: {
      FB: { issuer: idp.issuer, clientId: idp.clients.FB },
      GG: { issuer: idp.issuer, clientId: idp.clients.GG },
    },
    idp: { enabled: false },
    logLevel: 'error',
    ...settings,
  }, null, 2));
  const config = loadConfig({ file: configFile, overrides: { dataDir } });
  const log = fs.openSync(path.join(dir, 'server.log'), 'a');
  const processes = [];

  // A server process on `port` (the configured one by default), answering when this returns. The
  // first one also starts the database; the others join it. With `stopWithStdin` the process gets
  // a pipe for its standard input and stops when it closes.
  async function start(port = config.port, { stopWithStdin = false } = {}) {
    const child = spawn(process.execPath, [...nodeFlags, path.join(ROOT, 'src', 'cli.js'), 'start', '--config', configFile,
      '--data-dir', dataDir, '--no-idp', '--port', String(port), ...(postgres.isRunning(config) ? ['--no-postgres'] : []),
      ...(stopWithStdin ? ['--stop-with-stdin'] : [])],
    { stdio: [stopWithStdin ? 'pipe' : 'ignore', log, log], cwd: ROOT });
    processes.push(child);
    const base = `http://127.0.0.1:${port}/parse`;
    const exited = new Promise((_, reject) => child.once('exit', (code) => reject(new Error(`a server process exited (${code}); see ${dir}/server.log`))));
    exited.catch(() => {});
    await Promise.race([exited, until(`${base} answers`, async () => {
      try {
        return (await fetch(`${base}/health`, { signal: AbortSignal.timeout(2000) })).ok;
      } catch {
        return false;
      }
    }, 180000)]);
    return { child, base };
  }

  // Stops the server processes, the database and the identity provider; the folder stays when `keep`.
  async function close({ keep = false } = {}) {
    await Promise.all(processes.map((child) => new Promise((resolve) => {
      if (child.exitCode !== null || child.signalCode !== null) return resolve();
      const cutOff = setTimeout(resolve, 30000);
      child.once('exit', () => {
        clearTimeout(cutOff);
        resolve();
      });
      child.kill('SIGTERM');
    })));
    postgres.stop(config);
    await idp.close();
    fs.closeSync(log);
    if (!keep) fs.rmSync(dir, { recursive: true, force: true });
  }

  return {
    dir,
    dataDir,
    config,
    idp,
    base: `http://127.0.0.1:${config.port}/parse`,
    headers: {
      'X-Parse-Application-Id': config.appId,
      'X-Parse-REST-API-Key': config.secrets.restApiKey,
      'Content-Type': 'application/json',
    },
    start,
    close,
  };
}

module.exports = { throwawayServer, freePort, sleep, until, alive };
