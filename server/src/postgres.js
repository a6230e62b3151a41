'use strict';
// The private PostgreSQL cluster in the data folder: created on the first start (initdb), started
// and stopped with pg_ctl. initdb and postgres refuse to run as root, so as root they run as the
// `postgres` system user and the cluster's folder belongs to that user.
const fs = require('fs');
const path = require('path');
const { execFileSync, spawnSync } = require('child_process');
const { Client } = require('pg');

const BIN = process.env.GLIMMERPOP_PG_BIN || '/usr/lib/postgresql/15/bin';
const isRoot = () => process.getuid && process.getuid() === 0;

function run(cmd, args, { check = true } = {}) {
  const full = path.join(BIN, cmd);
  const [file, argv] = isRoot() ? ['runuser', ['-u', 'postgres', '--', full, ...args]] : [full, args];
  const result = spawnSync(file, argv, { encoding: 'utf8', stdio: ['ignore', 'pipe', 'pipe'] });
  if (check && result.status !== 0) {
    throw new Error(`${cmd} failed (exit ${result.status}): ${result.stderr || result.stdout}`);
  }
  return result;
}

function giveToPostgres(p) {
  if (isRoot()) execFileSync('chown', ['-R', 'postgres:postgres', p]);
}

function clusterDir(dataDir) {
  return path.join(dataDir, 'pg');
}

function ensureCluster(config) {
  const dir = clusterDir(config.dataDir);
  if (fs.existsSync(path.join(dir, 'PG_VERSION'))) return false;
  fs.mkdirSync(config.dataDir, { recursive: true, mode: 0o755 });
  fs.chmodSync(config.dataDir, 0o755);
  fs.mkdirSync(dir, { recursive: true, mode: 0o700 });
  const pwfile = path.join(dir, '..', '.pwfile');
  fs.writeFileSync(pwfile, config.secrets.dbPassword + '\n', { mode: 0o600 });
  giveToPostgres(dir);
  giveToPostgres(pwfile);
  try {
    run('initdb', ['-D', dir, '-U', config.db.user, `--pwfile=${pwfile}`, '--auth=scram-sha-256',
      '-E', 'UTF8', '--locale=C']);
  } finally {
    fs.rmSync(pwfile, { force: true });
  }
  // Loopback only, no Unix socket (its default folder belongs to the system's own cluster).
  fs.appendFileSync(path.join(dir, 'postgresql.conf'),
    "\n# Glimmerpop\nlisten_addresses = '127.0.0.1'\nunix_socket_directories = ''\nmax_connections = 200\n");
  giveToPostgres(dir);
  return true;
}

function isRunning(config) {
  const dir = clusterDir(config.dataDir);
  if (!fs.existsSync(path.join(dir, 'PG_VERSION'))) return false;
  return run('pg_ctl', ['-D', dir, 'status'], { check: false }).status === 0;
}

function start(config) {
  const dir = clusterDir(config.dataDir);
  if (isRunning(config)) return false;
  const log = path.join(config.dataDir, 'postgres.log');
  if (!fs.existsSync(log)) fs.writeFileSync(log, '');
  giveToPostgres(log);
  run('pg_ctl', ['-D', dir, '-l', log, '-w', '-t', '120', '-o', `-p ${Number(config.db.port)}`, 'start']);
  return true;
}

function stop(config) {
  if (!isRunning(config)) return false;
  run('pg_ctl', ['-D', clusterDir(config.dataDir), '-w', '-t', '60', '-m', 'fast', 'stop'], { check: false });
  return true;
}

function connection(config, database) {
  return {
    host: config.db.host,
    port: config.db.port,
    user: config.db.user,
    password: config.secrets.dbPassword,
    database: database || config.db.name,
  };
}

async function ensureDatabase(config) {
  const client = new Client(connection(config, 'postgres'));
  await client.connect();
  try {
    const found = await client.query('SELECT 1 FROM pg_database WHERE datname = $1', [config.db.name]);
    if (found.rowCount === 0) {
      // The name comes from our own configuration; quote it as an identifier all the same.
      await client.query(`CREATE DATABASE "${config.db.name.replace(/"/g, '""')}"`);
    }
  } finally {
    await client.end();
  }
}

function databaseUri(config) {
  const c = connection(config);
  return `postgres://${encodeURIComponent(c.user)}:${encodeURIComponent(c.password)}@${c.host}:${c.port}/${encodeURIComponent(c.database)}`;
}

module.exports = { ensureCluster, start, stop, isRunning, ensureDatabase, connection, databaseUri, clusterDir };
