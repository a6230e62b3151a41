'use strict';
// Signs a test player in at an OpenID Connect provider the way the desktop game does: the
// authorization-code flow with PKCE, the answer caught by a listener on a loopback port
// (RFC 8252). It fills in the development provider's sign-in form where a person would type.

const crypto = require('node:crypto');
const http = require('node:http');

const b64url = (bytes) => Buffer.from(bytes).toString('base64url');

/**
 * Runs the whole flow and exchanges the code.
 * Returns { idToken, accessToken, sub, claims } (claims: the ID token's payload, not verified here:
 * verifying it is the server's business).
 */
async function signIn({ issuer, clientId, name, email, scope = 'openid email profile' }) {
  const flow = await authorize({ issuer, clientId, name, email, scope });
  if (flow.refused) {
    throw new Error(`sign-in refused: ${flow.refused.status} ${JSON.stringify(flow.refused.body)}`);
  }
  const tokens = await exchangeCode(flow);
  if (!tokens.ok) {
    throw new Error(`token exchange refused: ${tokens.status} ${JSON.stringify(tokens.body)}`);
  }
  const idToken = tokens.body.id_token;
  const claims = JSON.parse(Buffer.from(idToken.split('.')[1], 'base64url').toString('utf8'));
  if (claims.nonce !== flow.nonce) throw new Error('the ID token carries another nonce');
  return { idToken, accessToken: tokens.body.access_token, sub: claims.sub, claims };
}

/**
 * The browser's part: opens the authorization URL, posts the sign-in form and follows the
 * redirects until the code arrives at the loopback listener.
 * redirectUri: the listener's address is used unless one is given (then nothing listens there
 * and the provider's answer is returned as it stands, for tests of refusals).
 * cancel: press the form's Cancel button instead.
 * Returns { code, state, codeVerifier, nonce, redirectUri, tokenEndpoint, clientId } or, when the
 * flow did not reach the redirect, { refused: { status, body } }.
 */
async function authorize({
  issuer, clientId, name, email, scope = 'openid email profile',
  redirectUri, codeChallengeMethod = 'S256', withChallenge = true, cancel = false,
}) {
  const config = await discover(issuer);
  const listener = redirectUri ? undefined : await listenOnce();
  try {
    const redirect = redirectUri || listener.redirectUri;
    const codeVerifier = b64url(crypto.randomBytes(32));
    const state = b64url(crypto.randomBytes(16));
    const nonce = b64url(crypto.randomBytes(16));
    const url = new URL(config.authorization_endpoint);
    url.search = new URLSearchParams({
      client_id: clientId,
      response_type: 'code',
      redirect_uri: redirect,
      scope,
      state,
      nonce,
      ...(withChallenge ? {
        code_challenge: codeChallengeMethod === 'S256'
          ? b64url(crypto.createHash('sha256').update(codeVerifier).digest()) : codeVerifier,
        code_challenge_method: codeChallengeMethod,
      } : {}),
    }).toString();

    const browser = new Browser();
    let page = await browser.follow(url.href, { stopAt: redirect });
    // The sign-in form, then the confirmation of who signs in.
    for (let forms = 0; page.form && forms < 3; forms++) {
      let fields = /name="email"/.test(page.body)
        ? { name, email, action: 'sign-in' } : { action: 'continue' };
      if (cancel) fields = { action: 'cancel' };
      page = await browser.follow(page.url, {
        method: 'POST',
        body: new URLSearchParams(fields),
        stopAt: redirect,
      });
    }
    if (!page.redirectedTo) return { refused: { status: page.status, body: page.body } };

    // The browser now loads the loopback address, where the listener takes the answer.
    let params;
    if (listener) {
      const [answer] = await Promise.all([listener.answer, fetch(page.redirectedTo)]);
      params = answer;
    } else {
      params = new URL(page.redirectedTo).searchParams;
    }
    if (params.get('error')) return { refused: { status: 302, body: Object.fromEntries(params) } };
    if (params.get('state') !== state) throw new Error('the provider answered with another state');
    return {
      code: params.get('code'),
      state,
      codeVerifier,
      nonce,
      redirectUri: redirect,
      tokenEndpoint: config.token_endpoint,
      clientId,
    };
  } finally {
    listener?.close();
  }
}

/** The app's back-channel part: trades the code for tokens. Returns { ok, status, body }. */
async function exchangeCode({ code, codeVerifier, redirectUri, tokenEndpoint, clientId }) {
  const form = { grant_type: 'authorization_code', code, redirect_uri: redirectUri, client_id: clientId };
  if (codeVerifier !== undefined) form.code_verifier = codeVerifier;
  const res = await fetch(tokenEndpoint, {
    method: 'POST',
    headers: { 'content-type': 'application/x-www-form-urlencoded' },
    body: new URLSearchParams(form),
  });
  return { ok: res.ok, status: res.status, body: await res.json() };
}

const discoveries = new Map();
async function discover(issuer) {
  if (!discoveries.has(issuer)) {
    const res = await fetch(new URL('/.well-known/openid-configuration', issuer));
    if (!res.ok) throw new Error(`no discovery document at ${issuer}: ${res.status}`);
    discoveries.set(issuer, await res.json());
  }
  return discoveries.get(issuer);
}

// A listener on a free loopback port for one redirect, as the game opens before it starts the
// browser.
async function listenOnce(path = '/callback') {
  let deliver;
  const answer = new Promise((resolve) => { deliver = resolve; });
  const server = http.createServer((req, res) => {
    const url = new URL(req.url, 'http://127.0.0.1');
    if (url.pathname !== path) {
      res.writeHead(404).end();
      return;
    }
    res.writeHead(200, { 'content-type': 'text/plain' }).end('You can return to the game.');
    deliver(url.searchParams);
  });
  await new Promise((resolve) => server.listen(0, '127.0.0.1', resolve));
  return {
    redirectUri: `http://127.0.0.1:${server.address().port}${path}`,
    answer,
    close: () => {
      server.close();
      server.closeAllConnections();
    },
  };
}

// Just enough of a browser: keeps cookies per host and follows redirects by hand so that it can
// stop where the app's redirect address begins.
class Browser {
  #cookies = new Map();

  async follow(url, { method = 'GET', body, stopAt }) {
    for (let hops = 0; hops < 10; hops++) {
      if (stopAt && url.startsWith(stopAt)) return { redirectedTo: url };
      const res = await fetch(url, {
        method,
        body,
        redirect: 'manual',
        headers: { cookie: this.#cookieHeader(url) },
      });
      this.#keep(url, res.headers.getSetCookie());
      const location = res.headers.get('location');
      if (res.status >= 300 && res.status < 400 && location) {
        url = new URL(location, url).href;
        method = 'GET';
        body = undefined;
        continue;
      }
      const text = await res.text();
      return { url, status: res.status, body: text, form: res.status === 200 && /<form[^>]+method="post"/i.test(text) };
    }
    throw new Error(`too many redirects from ${url}`);
  }

  #cookieHeader(url) {
    const jar = this.#cookies.get(new URL(url).host);
    return jar ? [...jar].map(([k, v]) => `${k}=${v}`).join('; ') : '';
  }

  #keep(url, setCookies) {
    const host = new URL(url).host;
    if (!this.#cookies.has(host)) this.#cookies.set(host, new Map());
    const jar = this.#cookies.get(host);
    for (const line of setCookies) {
      const [pair, ...attributes] = line.split(';');
      const eq = pair.indexOf('=');
      const key = pair.slice(0, eq).trim();
      const value = pair.slice(eq + 1).trim();
      const expired = attributes.some((a) => /^\s*expires=thu, 01 jan 1970/i.test(a))
        || attributes.some((a) => /^\s*max-age=0\s*$/i.test(a));
      if (expired || value === '') jar.delete(key);
      else jar.set(key, value);
    }
  }
}

module.exports = { signIn, authorize, exchangeCode, listenOnce };
