'use strict';
// The provider's RS256 signing key and its cookie keys: made at the first start and kept in the
// data folder (readable by its owner only) so tokens stay valid across restarts, or made afresh
// for each run when there is no data folder.

const crypto = require('node:crypto');
const fs = require('node:fs');
const path = require('node:path');

function makeKeys() {
  const { privateKey } = crypto.generateKeyPairSync('rsa', { modulusLength: 2048 });
  const jwk = privateKey.export({ format: 'jwk' });
  return {
    signing: [{ ...jwk, kid: thumbprint(jwk), alg: 'RS256', use: 'sig' }],
    cookies: [crypto.randomBytes(32).toString('base64url')],
  };
}

// RFC 7638 thumbprint of the public part, a stable key id.
function thumbprint({ e, kty, n }) {
  return crypto.createHash('sha256').update(JSON.stringify({ e, kty, n })).digest('base64url');
}

async function loadKeys(dataDir) {
  if (!dataDir) return makeKeys();
  const file = path.join(dataDir, 'keys.json');
  try {
    return JSON.parse(fs.readFileSync(file, 'utf8'));
  } catch (err) {
    if (err.code !== 'ENOENT') throw new Error(`cannot read the provider's keys in ${file}: ${err.message}`);
  }
  const keys = makeKeys();
  const tmp = `${file}.${process.pid}.tmp`;
  fs.writeFileSync(tmp, JSON.stringify(keys), { mode: 0o600 });
  fs.renameSync(tmp, file);
  return keys;
}

module.exports = { loadKeys };
