'use strict';
// A development OpenID Connect provider standing in for the social network ("FB") and Google
// ("GG") on this machine and in tests. It is not a login service: anyone may sign in as anyone by
// typing a name and an e-mail. The real providers are configuration of the server (issuer, client
// id, scopes); the server verifies this provider's tokens exactly as it verifies theirs.

const fs = require('node:fs');
const http = require('node:http');
const path = require('node:path');

const { AccountStore } = require('./accounts');
const { loadKeys } = require('./keys');
const pages = require('./pages');
const pictures = require('./pictures');

const DEFAULT_CLIENTS = { FB: 'glimmerpop-fb', GG: 'glimmerpop-gg' };
// RFC 8252: a native app listens on a loopback port of its choosing, so only the path is
// registered and the provider accepts any port on these addresses.
const DEFAULT_REDIRECT_URIS = ['http://127.0.0.1/callback', 'http://[::1]/callback'];
const LOOPBACK_HOSTS = new Set(['127.0.0.1', '::1', 'localhost']);
const MAX_FORM_BYTES = 16 * 1024;

/**
 * Starts the provider on host:port (port 0 picks a free one).
 *
 * clients: { FB: 'client-id' | { clientId, redirectUris }, GG: ... } (either may be left out to
 *   keep its default id); seedFile: the test players and friendships (default: seed.json beside
 *   this file); dataDir: where the signing keys and the players who signed in are kept (without
 *   it, fresh keys each run and nothing written); idTokenTtl, accessTokenTtl: seconds.
 * Returns { url, issuer, clients: { FB, GG }, close() }.
 */
async function startIdp({
  host = '127.0.0.1',
  port = 0,
  issuer,
  clients,
  // The server's own provider settings ({ FB: { issuer, clientId }, GG: ... }) name the same
  // client ids, so they may be passed as they stand instead of `clients`.
  providers,
  seedFile = path.join(__dirname, 'seed.json'),
  dataDir,
  idTokenTtl = 3600,
  accessTokenTtl = 3600,
  log = (line) => process.stderr.write(`idp: ${line}\n`),
} = {}) {
  if (!LOOPBACK_HOSTS.has(host)) {
    throw new Error(`the development identity provider binds a loopback address only, not ${host}`);
  }
  if (dataDir) fs.mkdirSync(dataDir, { recursive: true, mode: 0o700 });

  const clientIds = resolveClients(clients || providers || {});
  const accounts = new AccountStore({
    seed: JSON.parse(fs.readFileSync(seedFile, 'utf8')),
    file: dataDir && path.join(dataDir, 'accounts.json'),
  });
  const keys = await loadKeys(dataDir);

  const server = http.createServer();
  await new Promise((resolve, reject) => {
    server.once('error', reject);
    server.listen(port, host, () => {
      server.off('error', reject);
      resolve();
    });
  });
  const bound = server.address();
  const url = `http://${bound.family === 'IPv6' ? `[${bound.address}]` : bound.address}:${bound.port}`;
  const issuerUrl = issuer || url;

  const { Provider } = await quietly(() => import('oidc-provider'));
  const networkOf = (clientId) => Object.keys(clientIds).find((k) => clientIds[k].clientId === clientId);

  const provider = await quietly(() => new Provider(issuerUrl, {
    clients: Object.entries(clientIds).map(([network, c]) => ({
      client_id: c.clientId,
      client_name: network === 'FB' ? 'Glimmerpop (social network)' : 'Glimmerpop (Google)',
      application_type: 'native',
      token_endpoint_auth_method: 'none',
      grant_types: ['authorization_code'],
      response_types: ['code'],
      redirect_uris: c.redirectUris,
      scope: network === 'FB' ? 'openid email profile friends' : 'openid email profile',
    })),
    pkce: { required: () => true },
    scopes: ['openid', 'email', 'profile', 'friends'],
    claims: {
      openid: ['sub'],
      email: ['email', 'email_verified'],
      profile: ['name', 'picture'],
    },
    // The game's server reads the player's e-mail and name from the ID token itself.
    conformIdTokenClaims: false,
    jwks: { keys: keys.signing },
    cookies: { keys: keys.cookies },
    features: { devInteractions: { enabled: false } },
    ttl: {
      IdToken: idTokenTtl,
      AccessToken: accessTokenTtl,
      AuthorizationCode: 300,
      Interaction: 600,
      Session: 3600,
      Grant: 3600,
    },
    interactions: { url: (ctx, interaction) => `/interaction/${interaction.uid}` },
    async findAccount(ctx, sub) {
      const account = accounts.byId(sub);
      if (!account) return undefined;
      return {
        accountId: sub,
        claims: async () => ({
          sub,
          name: account.name,
          email: account.email,
          email_verified: true,
          picture: pictureUrl(issuerUrl, sub),
        }),
      };
    },
    renderError(ctx, out) {
      ctx.type = 'html';
      ctx.body = pages.error(out);
    },
  }));
  provider.on('server_error', (ctx, err) => log(`server error: ${err.stack || err}`));

  const providerHandler = provider.callback();
  const graph = graphApi({ provider, accounts, fbClientId: clientIds.FB.clientId });
  const photos = pictureApi({ accounts, issuer: issuerUrl });

  server.on('request', (req, res) => {
    const { pathname } = new URL(req.url, url);
    const interaction = /^\/interaction\/([\w-]+)$/.exec(pathname);
    let handled;
    if (interaction) handled = signInPage(req, res, interaction[1]);
    else if (pathname === '/me' || pathname.startsWith('/me/')) handled = graph(req, res, pathname);
    else if (photos.handles(pathname)) handled = photos.answer(req, res, pathname);
    else return providerHandler(req, res);
    handled.catch((err) => {
      if (err.status === 413) return send(res, 413, 'text/plain', 'request body too large');
      log(`${req.method} ${pathname}: ${err.stack || err}`);
      if (!res.headersSent) send(res, 500, 'text/plain', 'internal error');
      else res.destroy();
    });
  });

  async function signInPage(req, res, uid) {
    let details;
    try {
      details = await provider.interactionDetails(req, res);
    } catch {
      return send(res, 400, 'text/html', pages.error({
        error: 'session_expired',
        error_description: 'This sign-in has expired. Start it again from the game.',
      }));
    }
    if (details.uid !== uid) return send(res, 400, 'text/plain', 'interaction mismatch');
    const network = networkOf(details.params.client_id);

    const consent = details.prompt.name === 'consent';
    const account = consent && accounts.byId(details.session?.accountId);

    if (req.method === 'GET') {
      return send(res, 200, 'text/html', consent
        ? pages.consent({ uid, network, account })
        : pages.signIn({ uid, network, values: {} }));
    }
    if (req.method !== 'POST') return send(res, 405, 'text/plain', 'method not allowed');

    const form = new URLSearchParams(await readBody(req, MAX_FORM_BYTES));
    if (form.get('action') === 'cancel') {
      return provider.interactionFinished(req, res, {
        error: 'access_denied',
        error_description: 'The player cancelled the sign-in.',
      }, { mergeWithLastSubmission: false });
    }

    if (consent) {
      // The clients are the game itself, so the consent page only confirms who is signing in (a
      // native app's redirect can be claimed by any program on the machine, which is why the
      // provider asks at all).
      const grant = (details.grantId && await provider.Grant.find(details.grantId))
        || new provider.Grant({ clientId: details.params.client_id, accountId: details.session.accountId });
      const missing = details.prompt.details.missingOIDCScope;
      if (missing) grant.addOIDCScope(missing.join(' '));
      const grantId = await grant.save();
      return provider.interactionFinished(req, res, { consent: { grantId } }, { mergeWithLastSubmission: true });
    }

    const name = (form.get('name') || '').trim();
    const email = (form.get('email') || '').trim().toLowerCase();
    const problems = AccountStore.check({ name, email });
    if (problems.length) {
      return send(res, 400, 'text/html', pages.signIn({ uid, network, values: { name, email }, problems }));
    }
    const signedIn = accounts.signIn({ network, name, email });
    return provider.interactionFinished(req, res, {
      login: { accountId: signedIn.id },
    }, { mergeWithLastSubmission: false });
  }

  return {
    url,
    issuer: issuerUrl,
    clients: { FB: clientIds.FB.clientId, GG: clientIds.GG.clientId },
    async close() {
      await new Promise((resolve) => {
        server.close(() => resolve());
        server.closeAllConnections();
      });
      // Lets an HTTP client in this process see its kept-alive sockets close before it makes its
      // next request, which may go to a provider started anew on the same port.
      await new Promise((resolve) => setTimeout(resolve, 20));
    },
  };
}

// oidc-provider warns that it keeps its state in memory (on purpose here: sign-ins are cheap to
// repeat) and that it prefers Node 22 (the tests show it works on the machine's Node 20).
const KNOWN_WARNINGS = /in-memory adapter is used|Unsupported runtime/;
async function quietly(action) {
  const warn = console.warn;
  console.warn = (...args) => {
    if (!KNOWN_WARNINGS.test(String(args[0]))) warn(...args);
  };
  try {
    return await action();
  } finally {
    console.warn = warn;
  }
}

function resolveClients(clients) {
  const result = {};
  for (const network of Object.keys(DEFAULT_CLIENTS)) {
    const given = clients[network];
    const c = typeof given === 'string' ? { clientId: given } : (given || {});
    result[network] = {
      clientId: c.clientId || DEFAULT_CLIENTS[network],
      redirectUris: c.redirectUris || DEFAULT_REDIRECT_URIS,
    };
  }
  if (result.FB.clientId === result.GG.clientId) {
    throw new Error('the FB and GG clients need different client ids');
  }
  return result;
}

// The few social-network graph calls the game makes, answered for the bearer of an access token
// issued to the FB client: "/me" (the profile), "/me/friends" (friends who play) and
// "/me/apprequests" (invitations to friends who do not play yet).
function graphApi({ provider, accounts, fbClientId }) {
  return async function graph(req, res, pathname) {
    const token = bearerToken(req);
    const accessToken = token && await provider.AccessToken.find(token);
    if (!accessToken || accessToken.isExpired || accessToken.clientId !== fbClientId) {
      res.setHeader('WWW-Authenticate', 'Bearer error="invalid_token"');
      return sendJson(res, 401, graphError('Invalid OAuth access token.', 190));
    }
    const me = accounts.byId(accessToken.accountId);
    if (!me) return sendJson(res, 401, graphError('The account of this token is gone.', 190));
    const scopes = new Set(String(accessToken.scope || '').split(' '));
    const query = new URL(req.url, 'http://x').searchParams;

    if (pathname === '/me' && req.method === 'GET') {
      const fields = (query.get('fields') || 'id,name').split(',').map((f) => f.trim());
      const profile = { id: me.id, name: me.name };
      if (scopes.has('email')) profile.email = me.email;
      return sendJson(res, 200, Object.fromEntries(
        fields.filter((f) => f in profile).map((f) => [f, profile[f]])));
    }

    if (!scopes.has('friends')) {
      return sendJson(res, 403, graphError('This call needs the friends permission.', 200));
    }

    if (pathname === '/me/friends' && req.method === 'GET') {
      const limit = clampInt(query.get('limit'), 1, 5000, 25);
      const offset = clampInt(query.get('offset'), 0, Number.MAX_SAFE_INTEGER, 0);
      const friends = accounts.friendsOf(me.id).filter((f) => f.plays);
      const page = friends.slice(offset, offset + limit).map((f) => ({ id: f.id, name: f.name }));
      const answer = { data: page, summary: { total_count: friends.length } };
      if (offset + limit < friends.length) {
        answer.paging = { next: `/me/friends?limit=${limit}&offset=${offset + limit}` };
      }
      return sendJson(res, 200, answer);
    }

    if (pathname === '/me/apprequests' && req.method === 'POST') {
      const body = await readBody(req, MAX_FORM_BYTES);
      const params = (req.headers['content-type'] || '').startsWith('application/json')
        ? parseJsonObject(body) : Object.fromEntries(new URLSearchParams(body));
      if (!params) return sendJson(res, 400, graphError('The request body is not a JSON object.', 100));
      const message = typeof params.message === 'string' ? params.message.trim() : '';
      if (!message || message.length > 500) {
        return sendJson(res, 400, graphError('An invitation needs a message of at most 500 characters.', 100));
      }
      const invitable = accounts.friendsOf(me.id).filter((f) => !f.plays);
      const invitableIds = new Set(invitable.map((f) => f.id));
      // Without "to" the dialog's default applies: every friend who does not play yet.
      let to = invitable.map((f) => f.id);
      if (params.to !== undefined) {
        const asked = Array.isArray(params.to) ? params.to.map(String) : String(params.to).split(',');
        to = asked.map((id) => id.trim()).filter((id) => invitableIds.has(id));
      }
      const request = accounts.addAppRequest({ from: me.id, to, message });
      return sendJson(res, 200, { request: request.id, to: request.to });
    }

    if (pathname === '/me/apprequests' && req.method === 'GET') {
      const data = accounts.appRequestsTo(me.id).map((r) => ({
        id: r.id,
        from: { id: r.from, name: accounts.byId(r.from)?.name },
        message: r.message,
        created_time: r.createdTime,
      }));
      return sendJson(res, 200, { data });
    }

    return sendJson(res, 404, graphError('Unknown path components.', 2500));
  };
}

// Every account's picture at /pictures/ID=sN (N pixels square, as Google's photo addresses name
// their size), and the two ways the game asks for it: the social network's graph picture
// ("/ID/picture?type=normal", a redirect to the picture, as the real one redirects to its
// servers) and Google's People API ("/v1/people/ID?personFields=photos", JSON naming the
// photo's address). Pictures are public, as profile pictures are to other players.
const PICTURE = /^\/pictures\/(\d{1,32})(?:=s(\d{1,4}))?$/;
const GRAPH_PICTURE = /^\/(\d{1,32})\/picture$/;
const PEOPLE = /^\/v1\/people\/(\d{1,32})$/;
const GRAPH_SIZES = { small: 50, normal: 100, album: 50, large: 200, square: 50 };

function pictureUrl(issuer, id, size = pictures.DEFAULT_SIZE) {
  return `${issuer.replace(/\/$/, '')}/pictures/${id}=s${size}`;
}

function pictureApi({ accounts, issuer }) {
  return {
    handles: (pathname) => PICTURE.test(pathname) || GRAPH_PICTURE.test(pathname) || PEOPLE.test(pathname),
    async answer(req, res, pathname) {
      if (req.method !== 'GET' && req.method !== 'HEAD') return send(res, 405, 'text/plain', 'method not allowed');
      const query = new URL(req.url, 'http://x').searchParams;
      let m = PICTURE.exec(pathname);
      if (m) {
        if (!accounts.byId(m[1])) return send(res, 404, 'text/plain', 'no such picture');
        const body = pictures.pictureOf(m[1], pictures.sizeOf(m[2]));
        res.writeHead(200, {
          'Content-Type': 'image/png',
          'Content-Length': body.length,
          'Cache-Control': 'public, max-age=86400',
          'X-Content-Type-Options': 'nosniff',
        });
        return res.end(req.method === 'HEAD' ? undefined : body);
      }
      m = GRAPH_PICTURE.exec(pathname);
      if (m) {
        if (!accounts.byId(m[1])) return sendJson(res, 404, graphError('Unsupported get request: no such object.', 100));
        const size = GRAPH_SIZES[query.get('type') || 'normal'] || pictures.DEFAULT_SIZE;
        res.writeHead(302, { Location: pictureUrl(issuer, m[1], size), 'Cache-Control': 'no-store' });
        return res.end();
      }
      m = PEOPLE.exec(pathname);
      if (!accounts.byId(m[1])) {
        return sendJson(res, 404, { error: { code: 404, message: 'Requested entity was not found.', status: 'NOT_FOUND' } });
      }
      const fields = (query.get('personFields') || '').split(',').map((f) => f.trim());
      const person = { resourceName: `people/${m[1]}`, etag: `%${m[1]}` };
      if (fields.includes('photos')) {
        person.photos = [{
          metadata: { primary: true, source: { type: 'PROFILE', id: m[1] } },
          url: pictureUrl(issuer, m[1]),
        }];
      }
      return sendJson(res, 200, person);
    },
  };
}

function graphError(message, code) {
  return { error: { message, type: 'OAuthException', code } };
}

function bearerToken(req) {
  const m = /^Bearer\s+(\S+)$/i.exec(req.headers.authorization || '');
  return m ? m[1] : undefined;
}

function clampInt(text, min, max, fallback) {
  const n = Number.parseInt(text, 10);
  return Number.isFinite(n) ? Math.min(max, Math.max(min, n)) : fallback;
}

function parseJsonObject(text) {
  try {
    const value = JSON.parse(text);
    return value && typeof value === 'object' && !Array.isArray(value) ? value : undefined;
  } catch {
    return undefined;
  }
}

function readBody(req, limit) {
  return new Promise((resolve, reject) => {
    const chunks = [];
    let size = 0;
    req.on('data', (chunk) => {
      size += chunk.length;
      if (size > limit) {
        // Keep reading so the 413 answer reaches the sender, but keep nothing.
        chunks.length = 0;
        reject(Object.assign(new Error('request body too large'), { status: 413 }));
        return;
      }
      chunks.push(chunk);
    });
    req.on('end', () => resolve(Buffer.concat(chunks).toString('utf8')));
    req.on('error', reject);
  });
}

function send(res, status, type, body) {
  res.writeHead(status, {
    'Content-Type': `${type}; charset=utf-8`,
    'Cache-Control': 'no-store',
    'X-Content-Type-Options': 'nosniff',
    ...(type === 'text/html' ? {
      'Content-Security-Policy': "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'",
    } : {}),
  });
  res.end(body);
}

function sendJson(res, status, value) {
  send(res, status, 'application/json', JSON.stringify(value));
}

module.exports = { startIdp, DEFAULT_CLIENTS, pictureUrl };
