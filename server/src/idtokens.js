'use strict';
// Verifies a login provider's OpenID Connect ID token: signature against the keys the provider
// publishes (found through its discovery document unless the configuration names jwksUri),
// issuer, audience (our client id at that provider) and expiry. Only what a verified token says
// about the player is believed.
const Parse = require('parse/node');

let jose;
async function loadJose() {
  // jose is an ES module.
  jose ??= await import('jose');
  return jose;
}

const keySets = new Map();

async function keySetFor(provider) {
  const cacheKey = provider.jwksUri || provider.issuer;
  let entry = keySets.get(cacheKey);
  if (!entry) {
    entry = (async () => {
      const { createRemoteJWKSet } = await loadJose();
      let uri = provider.jwksUri;
      if (!uri) {
        const base = provider.issuer.replace(/\/$/, '');
        const res = await fetch(`${base}/.well-known/openid-configuration`, { signal: AbortSignal.timeout(10000) });
        if (!res.ok) throw new Error(`discovery answered ${res.status}`);
        uri = (await res.json()).jwks_uri;
        if (typeof uri !== 'string') throw new Error('discovery names no jwks_uri');
      }
      return createRemoteJWKSet(new URL(uri), { timeoutDuration: 10000, cooldownDuration: 30000 });
    })();
    keySets.set(cacheKey, entry);
    // A failed discovery is tried again with the next sign-up.
    entry.catch(() => keySets.delete(cacheKey));
  }
  return entry;
}

const BAD_TOKEN = Parse.Error.INVALID_LINKED_SESSION; // 251

async function verifyIdToken(providers, providerId, idToken) {
  const provider = providers[providerId];
  if (provider && !provider.issuer) {
    throw new Parse.Error(BAD_TOKEN, `the login provider ${providerId} is not configured on this server`);
  }
  if (!provider) throw new Parse.Error(Parse.Error.VALIDATION_ERROR, `"providerId" must be one of ${Object.keys(providers).join(', ')}`);
  let keys;
  try {
    keys = await keySetFor(provider);
  } catch (e) {
    throw new Parse.Error(BAD_TOKEN, `the login provider ${providerId} cannot be reached to check the ID token`);
  }
  const { jwtVerify } = await loadJose();
  try {
    const { payload } = await jwtVerify(idToken, keys, {
      issuer: provider.issuer,
      audience: provider.clientId,
      algorithms: provider.algorithms || ['RS256', 'ES256', 'PS256', 'EdDSA'],
      clockTolerance: 30,
      requiredClaims: ['sub', 'exp', 'iat'],
    });
    if (typeof payload.sub !== 'string' || payload.sub.length === 0 || payload.sub.length > 255) {
      throw new Error('no usable subject');
    }
    return payload;
  } catch (e) {
    throw new Parse.Error(BAD_TOKEN, `the ID token was refused: ${e.code || e.message}`);
  }
}

module.exports = { verifyIdToken };
