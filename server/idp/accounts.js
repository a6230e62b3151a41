'use strict';
// The players the development provider knows: the seeded test players with their friendships,
// and whoever signed in since. A player "plays" once they have signed in to the game through the
// social network (seeded players may be marked as playing already); only players are listed as
// friends, the others can be invited.

const crypto = require('node:crypto');
const fs = require('node:fs');

const NETWORKS = ['FB', 'GG'];
const MAX_NAME = 80;
const MAX_EMAIL = 254;
// Enough to catch a typo or a pasted sentence; the address is never mailed.
const EMAIL = /^[^\s@<>()[\]\\,;:"]+@[^\s@<>()[\]\\,;:"]+\.[^\s@<>()[\]\\,;:".]+$/u;
const MAX_APP_REQUESTS = 10000;

class AccountStore {
  #accounts = new Map();
  #byEmail = new Map();
  #friends = new Map();
  #appRequests = [];
  #file;

  constructor({ seed, file }) {
    this.#file = file;
    for (const player of seed.players || []) {
      this.#add({ network: 'FB', plays: false, ...player, seeded: true });
    }
    for (const [a, b] of seed.friendships || []) {
      if (!this.#accounts.has(a) || !this.#accounts.has(b)) {
        throw new Error(`seed friendship ${a} - ${b} names an unknown player`);
      }
      this.#link(a, b);
    }
    if (file && fs.existsSync(file)) this.#restore(JSON.parse(fs.readFileSync(file, 'utf8')));
  }

  /** The problems with a sign-in form's name and e-mail, as sentences for the page. */
  static check({ name, email }) {
    const problems = [];
    if (!name) problems.push('Enter a name.');
    else if (name.length > MAX_NAME) problems.push(`A name has at most ${MAX_NAME} characters.`);
    else if (/\p{Cc}/u.test(name)) problems.push('A name cannot hold control characters.');
    if (!email) problems.push('Enter an e-mail address.');
    else if (email.length > MAX_EMAIL || !EMAIL.test(email)) {
      problems.push('Enter an e-mail address such as ada@example.test.');
    }
    return problems;
  }

  byId(id) {
    return this.#accounts.get(id);
  }

  /** The account of this e-mail at this network, made on first sign-in; its name follows the form. */
  signIn({ network, name, email }) {
    if (!NETWORKS.includes(network)) throw new Error(`unknown network ${network}`);
    let account = this.#byEmail.get(`${network}:${email}`);
    if (!account) {
      account = this.#add({ id: this.#newId(network, email), network, name, email, plays: false });
    }
    account.name = name;
    if (network === 'FB') account.plays = true;
    account.signedIn = true;
    this.#save();
    return account;
  }

  friendsOf(id) {
    return [...(this.#friends.get(id) || [])].map((f) => this.#accounts.get(f));
  }

  addAppRequest({ from, to, message }) {
    const request = {
      id: String(Date.now()) + crypto.randomInt(1000, 9999),
      from,
      to,
      message,
      createdTime: new Date().toISOString(),
    };
    this.#appRequests.push(request);
    if (this.#appRequests.length > MAX_APP_REQUESTS) this.#appRequests.shift();
    return request;
  }

  appRequestsTo(id) {
    return this.#appRequests.filter((r) => r.to.includes(id));
  }

  #add(account) {
    if (!NETWORKS.includes(account.network)) throw new Error(`player ${account.id}: unknown network`);
    if (typeof account.id !== 'string' || !account.id) throw new Error('a player needs an id');
    if (this.#accounts.has(account.id)) throw new Error(`player ${account.id} is there twice`);
    account.email = account.email.toLowerCase();
    this.#accounts.set(account.id, account);
    this.#byEmail.set(`${account.network}:${account.email}`, account);
    return account;
  }

  #link(a, b) {
    for (const [x, y] of [[a, b], [b, a]]) {
      if (!this.#friends.has(x)) this.#friends.set(x, new Set());
      this.#friends.get(x).add(y);
    }
  }

  // Ids look like the real ones (the social network's are 15 digits, Google's 21) and stay the
  // same for an e-mail across runs, so a player keeps their records without a data folder.
  #newId(network, email) {
    const digits = network === 'FB' ? 15 : 21;
    for (let salt = 0; ; salt++) {
      const hash = crypto.createHash('sha256').update(`${network}:${email}:${salt}`).digest();
      const id = '1' + (BigInt(`0x${hash.toString('hex')}`) % 10n ** BigInt(digits - 1))
        .toString().padStart(digits - 1, '0');
      if (!this.#accounts.has(id)) return id;
    }
  }

  #restore(saved) {
    for (const a of saved.accounts || []) {
      const known = this.#accounts.get(a.id);
      if (known) Object.assign(known, { name: a.name, plays: a.plays, signedIn: true });
      else this.#add({ ...a, signedIn: true });
    }
  }

  #save() {
    if (!this.#file) return;
    const accounts = [...this.#accounts.values()]
      .filter((a) => a.signedIn)
      .map(({ id, network, name, email, plays }) => ({ id, network, name, email, plays }));
    const tmp = `${this.#file}.${process.pid}.tmp`;
    fs.writeFileSync(tmp, JSON.stringify({ accounts }, null, 2), { mode: 0o600 });
    fs.renameSync(tmp, this.#file);
  }
}

module.exports = { AccountStore };
