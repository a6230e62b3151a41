'use strict';
// The development identity provider, over HTTP as the game and the server meet it.

const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { after, before, describe, it } = require('node:test');

const { startIdp } = require('../idp');
const { signIn, authorize, exchangeCode } = require('./helpers/signIn');

/**
 * The id is never sent: sign-in passes name and e-mail, and the tests compare the id with what the
 * provider answers.
 */
const ADA = { id: '100000000000001', name: 'Ada Lovelace', email: 'ada@example.test' };
const BARBARA = { id: '100000000000005', name: 'Barbara Liskov', email: 'barbara@example.test' };

/**
 * One provider serves the whole file, so an account created in one test is still there in the
 * next.
 */
let idp;
let jose;
// jose comes in through import() because a CommonJS file cannot use a static import. Port 0 lets
// the system pick a free port, so parallel runs do not collide.
before(async () => {
  jose = await import('jose');
  idp = await startIdp({ port: 0, log: () => {} });
});
// When startup fails in before(), idp is still undefined here, hence the optional call.
after(() => idp?.close());

/**
 * Asks for the friends scope by default, which signIn leaves out by default; the 403 case below
 * depends on passing a scope without it.
 */
const fb = (who, scope = 'openid email profile friends') =>
  signIn({ issuer: idp.issuer, clientId: idp.clients.FB, name: who.name, email: who.email, scope });

async function graph(pathAndQuery, token, init = {}) {
  // new URL ignores its base when given an absolute address, so a paging link can be passed in as
  // it came. Without a token no authorization header is sent at all.
  const res = await fetch(new URL(pathAndQuery, idp.url), {
    ...init,
    headers: { ...(token ? { authorization: `Bearer ${token}` } : {}), ...init.headers },
  });
  return { status: res.status, body: await res.json() };
}

describe('discovery', () => {
  it('publishes the endpoints, RS256 and S256-only PKCE, and an RSA signing key', async () => {
    const config = await (await fetch(new URL('/.well-known/openid-configuration', idp.url))).json();
    assert.equal(config.issuer, idp.issuer);
    assert.ok(config.authorization_endpoint.startsWith(idp.issuer));
    // An exact comparison, unlike the includes() checks around it: a second method such as plain
    // would fail here, while more scopes or algorithms would not.
    assert.deepEqual(config.code_challenge_methods_supported, ['S256']);
    assert.ok(config.id_token_signing_alg_values_supported.includes('RS256'));
    for (const scope of ['openid', 'email', 'profile', 'friends']) assert.ok(config.scopes_supported.includes(scope));
    const jwks = await (await fetch(config.jwks_uri)).json();
    assert.equal(jwks.keys.length, 1);
    assert.equal(jwks.keys[0].kty, 'RSA');
    // In a JWK, d is the private exponent of an RSA key.
    assert.equal(jwks.keys[0].d, undefined, 'the private part stays private');
  });

  it('binds loopback addresses only', async () => {
    await assert.rejects(startIdp({ host: '0.0.0.0', port: 0 }), /loopback/);
  });
});

describe('sign-in', () => {
  it('issues RS256 ID tokens for each client that verify against the published keys', async () => {
    const keys = jose.createRemoteJWKSet(new URL('/jwks', idp.url));
    // Ids differ in length by network: 15 digits for FB, and 21 for GG (a 1 and 20 more).
    for (const [clientId, who, subPattern] of [
      [idp.clients.FB, ADA, /^100000000000001$/],
      [idp.clients.GG, { name: 'Gia Google', email: 'gia@example.test' }, /^1\d{20}$/],
    ]) {
      const { idToken, sub } = await signIn({ issuer: idp.issuer, clientId, ...who });
      // signIn merely decodes the token's payload, so this is where signature, issuer, audience
      // and expiry are checked.
      const { payload, protectedHeader } = await jose.jwtVerify(idToken, keys, { issuer: idp.issuer, audience: clientId });
      assert.equal(protectedHeader.alg, 'RS256');
      assert.match(sub, subPattern);
      assert.equal(payload.sub, sub);
      assert.equal(payload.email, who.email);
      assert.equal(payload.name, who.name);
      assert.equal(payload.picture, `${idp.issuer}/pictures/${sub}=s100`);
      assert.ok(payload.exp > payload.iat);
    }
  });

  it('keeps a player id per e-mail and network, and the name as last typed', async () => {
    // The capitals matter: the next sign-in uses the same address in lower case and must find the
    // same account.
    const first = await signIn({ issuer: idp.issuer, clientId: idp.clients.GG, name: 'Nia', email: 'Nia@Example.test' });
    const again = await signIn({ issuer: idp.issuer, clientId: idp.clients.GG, name: 'Nia N.', email: 'nia@example.test' });
    const atFb = await signIn({ issuer: idp.issuer, clientId: idp.clients.FB, name: 'Nia', email: 'nia@example.test' });
    assert.equal(again.sub, first.sub);
    assert.equal(again.claims.name, 'Nia N.');
    assert.equal(again.claims.email, 'nia@example.test');
    assert.notEqual(atFb.sub, first.sub);
    assert.match(atFb.sub, /^1\d{14}$/);
  });

  it('answers a bad form with the form again, the problems named and the input escaped', async () => {
    // authorize is called directly because signIn would throw on a refusal. The 400 page does not
    // count as a form for the test browser, so its loop ends after one post and the page comes
    // back in refused.
    const flow = await authorize({
      issuer: idp.issuer, clientId: idp.clients.GG, name: '<script>x</script>', email: 'not an address',
    });
    assert.equal(flow.refused.status, 400);
    assert.match(flow.refused.body, /Enter an e-mail address/);
    // The name is shown again in the form with < and > as the numeric entities &#60; and &#62;.
    assert.match(flow.refused.body, /&#60;script&#62;x&#60;\/script&#62;/);
    assert.doesNotMatch(flow.refused.body, /<script>/);
  });

  it('sends a cancelled sign-in back to the app as access_denied', async () => {
    // Name and e-mail can be empty, since cancel replaces all the form's fields. The refusal
    // arrives through the redirect, so refused.body is an object of query parameters here, not a
    // page.
    const flow = await authorize({ issuer: idp.issuer, clientId: idp.clients.GG, name: '', email: '', cancel: true });
    assert.equal(flow.refused.body.error, 'access_denied');
  });
});

describe('refusals', () => {
  // Runs the flow up to the code without trading it; extra overrides any of the defaults.
  const gg = (extra) => authorize({ issuer: idp.issuer, clientId: idp.clients.GG, name: 'Pat', email: 'pat@example.test', ...extra });

  it('refuses an authorization request without a PKCE challenge, or with the plain method', async () => {
    // The first case leaves out both challenge parameters; the second sends the verifier itself as
    // the challenge.
    for (const extra of [{ withChallenge: false }, { codeChallengeMethod: 'plain' }]) {
      const flow = await gg(extra);
      // Reading body.error works because the redirect address was acceptable and the error came
      // back through it. A page would be a string, without an error property.
      assert.equal(flow.refused?.body.error, 'invalid_request', JSON.stringify(extra));
      assert.equal(flow.code, undefined);
    }
  });

  it('refuses to trade a code without its verifier, or with another one', async () => {
    // undefined makes exchangeCode leave the field out. The other value has 43 characters, the
    // shortest verifier PKCE allows, so it is well formed and fails for not matching.
    for (const codeVerifier of [undefined, 'x'.repeat(43)]) {
      // A fresh code each round, so that a refusal cannot come from a code used in the round
      // before.
      const flow = await gg();
      const tokens = await exchangeCode({ ...flow, codeVerifier });
      assert.equal(tokens.status, 400);
      assert.equal(tokens.body.error, 'invalid_grant');
    }
  });

  it('trades a code once', async () => {
    const flow = await gg();
    assert.equal((await exchangeCode(flow)).status, 200);
    const replay = await exchangeCode(flow);
    assert.equal(replay.status, 400);
    assert.equal(replay.body.error, 'invalid_grant');
  });

  it('accepts any loopback port but no other host, scheme or path', async () => {
    // Nothing has to listen on these ports: given a redirectUri, authorize reads the code from the
    // redirect address without loading it.
    for (const port of [1, 54321]) {
      const flow = await gg({ redirectUri: `http://127.0.0.1:${port}/callback` });
      assert.ok(flow.code, `port ${port}`);
    }
    // Each address breaks one part of the rule: the host, the scheme, the path, and again the
    // host, this time with a private network address that is not loopback.
    for (const redirectUri of [
      'http://attacker.example/callback',
      'https://127.0.0.1:8443/callback',
      'http://127.0.0.1:8080/elsewhere',
      'http://10.0.0.1:8080/callback',
    ]) {
      const flow = await gg({ redirectUri });
      assert.equal(flow.code, undefined, redirectUri);
      assert.equal(flow.refused.status, 400, redirectUri);
      // The refusal is a page with status 400 rather than a redirect, because the address that
      // would receive the redirect is the very thing refused.
      assert.match(flow.refused.body, /redirect_uri/, redirectUri);
    }
  });
});

describe('friends', () => {
  it('lists the friends who play, with the fields the game reads, for a valid FB token only', async () => {
    const ada = await fb(ADA);
    // The doubled ampersand leaves an empty parameter, which must not disturb the limit after it.
    const { status, body } = await graph('/me/friends?fields=id,name&&limit=50', ada.accessToken);
    assert.equal(status, 200);
    assert.deepEqual(body.data, [
      { id: '100000000000002', name: 'Alan Turing' },
      { id: '100000000000003', name: 'Grace Hopper' },
    ]);

    const gg = await signIn({ issuer: idp.issuer, clientId: idp.clients.GG, ...ADA });
    const withoutFriends = await fb(ADA, 'openid email profile');
    // 401 means the token is not accepted here: none, garbage, one issued to the GG client, or an
    // ID token in place of an access token. 403 means a good FB token that lacks the friends
    // scope.
    for (const [token, expected] of [
      [undefined, 401], ['not-a-token', 401], [gg.accessToken, 401], [ada.idToken, 401], [withoutFriends.accessToken, 403],
    ]) {
      const answer = await graph('/me/friends', token);
      assert.equal(answer.status, expected, String(token).slice(0, 20));
      assert.equal(answer.body.data, undefined);
      assert.equal(answer.body.error.type, 'OAuthException');
    }
  });

  it('pages with limit and offset', async () => {
    const ada = await fb(ADA);
    const first = await graph('/me/friends?limit=1', ada.accessToken);
    assert.equal(first.body.data.length, 1);
    assert.equal(first.body.summary.total_count, 2);
    // Follows the provider's own link instead of building an offset, as a client would.
    const next = await graph(first.body.paging.next, ada.accessToken);
    assert.equal(next.body.data.length, 1);
    assert.notEqual(next.body.data[0].id, first.body.data[0].id);
    // The last page has no paging entry, which tells a client to stop.
    assert.equal(next.body.paging, undefined);
  });

  it('answers the profile request with the token\'s player', async () => {
    const ada = await fb(ADA);
    const { body } = await graph('/me?fields=name,email,id', ada.accessToken);
    // Strict deepEqual ignores property order, so this proves which fields come back, not their
    // sequence.
    assert.deepEqual(body, { name: ADA.name, email: ADA.email, id: ADA.id });
  });

  it('invites friends who do not play yet, and a friend who signs in starts to play', async () => {
    // A provider of its own: Barbara starts to play here, which the other tests do not expect.
    const own = await startIdp({ port: 0, log: () => {} });
    try {
      // as and call repeat fb and graph for this provider, since those two are tied to the shared
      // one.
      const as = (who) => signIn({
        issuer: own.issuer, clientId: own.clients.FB, name: who.name, email: who.email, scope: 'openid email profile friends',
      });
      const call = async (p, token, init = {}) => {
        const res = await fetch(new URL(p, own.url), { ...init, headers: { authorization: `Bearer ${token}`, ...init.headers } });
        return { status: res.status, body: await res.json() };
      };
      const ada = await as(ADA);
      const post = (body) => call('/me/apprequests', ada.accessToken, {
        method: 'POST', headers: { 'content-type': 'application/json' }, body: JSON.stringify(body),
      });

      // Has to come before Barbara signs in: afterwards she plays, and this filter would no longer
      // pick her.
      const everyone = await post({ message: 'Come play with me: Glimmerpop!', filters: 'app_non_users' });
      assert.equal(everyone.status, 200);
      assert.deepEqual(everyone.body.to, ['100000000000005', '100000000000006']);
      // A friend who plays, a stranger and Barbara: only Barbara can be invited.
      const chosen = await post({ message: 'Come play with me: Glimmerpop!', to: '100000000000002,100000000000008,100000000000005' });
      assert.deepEqual(chosen.body.to, ['100000000000005']);
      assert.equal((await post({ message: '' })).status, 400);

      const barbara = await as(BARBARA);
      const received = await call('/me/apprequests', barbara.accessToken);
      // Two requests: the one to all non-players and the one to chosen ids. The empty message was
      // refused and left nothing behind.
      assert.equal(received.body.data.length, 2);
      assert.equal(received.body.data[0].from.id, ADA.id);

      // Ada's token is older than Barbara's sign-in, so the list must be worked out when it is
      // asked for, not when the token is issued.
      const friends = await call('/me/friends', ada.accessToken);
      assert.deepEqual(friends.body.data.map((f) => f.id), ['100000000000002', '100000000000003', '100000000000005']);
    } finally {
      await own.close();
    }
  });
});

describe('pictures', () => {
  const { coloursOf } = require('../idp/pictures');
  const zlib = require('node:zlib');

  // The size and the top-left pixel of an 8-bit RGB PNG without filters, as the provider writes them.
  function readPng(bytes) {
    assert.deepEqual([...bytes.subarray(0, 8)], [0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]);
    // The header chunk comes first: 8 signature bytes, 4 of length and 4 of type put the width at
    // 16 and the height at 20.
    const width = bytes.readUInt32BE(16);
    const height = bytes.readUInt32BE(20);
    let at = 8;
    const data = [];
    while (at < bytes.length) {
      const length = bytes.readUInt32BE(at);
      const type = bytes.toString('ascii', at + 4, at + 8);
      // Image data may be split over several chunks, which form one compressed stream and are
      // joined before inflating.
      if (type === 'IDAT') data.push(bytes.subarray(at + 8, at + 8 + length));
      // Besides its data, a chunk has 12 bytes: length, type and checksum, 4 each.
      at += 12 + length;
    }
    const rows = zlib.inflateSync(Buffer.concat(data));
    // A row is one filter byte and 3 bytes per pixel, so a 100 by 100 picture inflates to 100 *
    // 301 = 30100 bytes.
    assert.equal(rows.length, height * (1 + width * 3));
    // The corner starts at 1, past the filter byte. For 100 by 100 the middle is row 40, pixel 50:
    // 1 + 40 * 301 + 50 * 3 = 12191. Raw bytes equal colours just because the rows are unfiltered.
    return { width, height, corner: [rows[1], rows[2], rows[3]], middle: [...rows.subarray(1 + (height * 0.4 | 0) * (1 + width * 3) + (width / 2 | 0) * 3).subarray(0, 3)] };
  }

  async function picture(address) {
    // Redirects are not followed, so that a test can look at the 302 and its location.
    const res = await fetch(address, { redirect: 'manual' });
    return { res, bytes: Buffer.from(await res.arrayBuffer()) };
  }

  it('serves each account a picture of its own colours, in the size asked for', async () => {
    for (const [who, size] of [[ADA, 100], [BARBARA, 120], [ADA, 16], [ADA, 256]]) {
      const { res, bytes } = await picture(`${idp.url}/pictures/${who.id}=s${size}`);
      assert.equal(res.status, 200);
      assert.equal(res.headers.get('content-type'), 'image/png');
      const png = readPng(bytes);
      assert.deepEqual([png.width, png.height], [size, size]);
      assert.deepEqual(png.corner, coloursOf(who.id).background);
      assert.deepEqual(png.middle, coloursOf(who.id).figure, 'the head is in the middle');
    }
    // Without this, one palette shared by all accounts would pass the checks above.
    assert.notDeepEqual(coloursOf(ADA.id).background, coloursOf(BARBARA.id).background);
    // Sizes are kept within bounds, so no request makes a huge picture.
    assert.equal(readPng((await picture(`${idp.url}/pictures/${ADA.id}=s9999`)).bytes).width, 256);
    assert.equal(readPng((await picture(`${idp.url}/pictures/${ADA.id}`)).bytes).width, 100);
  });

  it('redirects the graph picture request to the picture, sized by its type', async () => {
    // undefined sends no type parameter at all, which must give the same size as normal.
    for (const [type, size] of [['normal', 100], ['large', 200], ['small', 50], [undefined, 100]]) {
      const { res } = await picture(`${idp.url}/${ADA.id}/picture${type ? `?type=${type}` : ''}`);
      assert.equal(res.status, 302);
      assert.equal(res.headers.get('location'), `${idp.issuer}/pictures/${ADA.id}=s${size}`);
    }
  });

  it('names the photo in the People API answer, primary and of the profile', async () => {
    const res = await fetch(`${idp.url}/v1/people/${ADA.id}?personFields=photos&key=anything`);
    assert.equal(res.status, 200);
    const person = await res.json();
    assert.equal(person.resourceName, `people/${ADA.id}`);
    assert.deepEqual(person.photos, [{
      metadata: { primary: true, source: { type: 'PROFILE', id: ADA.id } },
      url: `${idp.issuer}/pictures/${ADA.id}=s100`,
    }]);
    // The game asks for 120 pixels by changing the size in the address.
    const bigger = readPng((await picture(person.photos[0].url.replace('s100', 's120'))).bytes);
    assert.equal(bigger.width, 120);
  });

  it('has no picture for an account it does not know', async () => {
    for (const address of ['/pictures/999=s100', '/999/picture?type=normal', '/v1/people/999?personFields=photos']) {
      assert.equal((await picture(`${idp.url}${address}`)).res.status, 404, address);
    }
    // Shows that the address itself is good, so the 405 for the POST below is down to the method.
    assert.equal((await picture(`${idp.url}/pictures/${ADA.id}`)).res.status, 200);
    const post = await fetch(`${idp.url}/pictures/${ADA.id}`, { method: 'POST' });
    assert.equal(post.status, 405);
  });
});

describe('data folder', () => {
  it('keeps the signing key and the players across restarts, privately', async () => {
    const dataDir = fs.mkdtempSync(path.join(os.tmpdir(), 'idp-test-'));
    try {
      const first = await startIdp({ port: 0, dataDir, log: () => {} });
      let token;
      let port;
      try {
        // The issuer address includes the port, so the second provider must reuse it for its
        // issuer to match the one in the first token.
        port = new URL(first.url).port;
        token = await signIn({ issuer: first.issuer, clientId: first.clients.GG, name: 'Kim', email: 'kim@example.test' });
      } finally {
        // Closed before the second start, which needs the same port.
        await first.close();
      }
      // The mask keeps the group and other permission bits: mode 600 gives 0, while 644 would
      // leave 044 and fail.
      assert.equal(fs.statSync(path.join(dataDir, 'keys.json')).mode & 0o077, 0);

      const second = await startIdp({ port: Number(port), dataDir, log: () => {} });
      try {
        const keys = jose.createRemoteJWKSet(new URL('/jwks', second.url));
        // The token was signed before the restart, so it verifies just if the second provider
        // loaded the saved key instead of making a new one.
        const { payload } = await jose.jwtVerify(token.idToken, keys, { issuer: second.issuer });
        assert.equal(payload.sub, token.sub);
        const saved = JSON.parse(fs.readFileSync(path.join(dataDir, 'accounts.json'), 'utf8'));
        assert.deepEqual(saved.accounts.map((a) => a.email), ['kim@example.test']);
      } finally {
        await second.close();
      }
    } finally {
      fs.rmSync(dataDir, { recursive: true, force: true });
    }
  });
});
