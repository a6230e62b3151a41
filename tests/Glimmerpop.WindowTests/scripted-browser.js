#!/usr/bin/env node
'use strict';
// Stands in for the player's browser in the window tests: the game runs it (GLIMMERPOP_BROWSER)
// with the provider's address as its one argument, as it would run xdg-open. It waits a moment
// (so the game's waiting screen can be seen), fills the development provider's sign-in form with
// SCRIPTED_BROWSER_NAME and SCRIPTED_BROWSER_EMAIL, confirms, and follows the provider back to
// the game's loopback address. It logs each page to SCRIPTED_BROWSER_LOG when that is set.

const fs = require('node:fs');

const [url] = process.argv.slice(2);
const name = process.env.SCRIPTED_BROWSER_NAME || 'Window Test';
const email = process.env.SCRIPTED_BROWSER_EMAIL || 'window.test@example.test';
const delayMs = Number(process.env.SCRIPTED_BROWSER_DELAY_MS || 1500);
const logFile = process.env.SCRIPTED_BROWSER_LOG;
const log = (line) => { if (logFile) fs.appendFileSync(logFile, `${line}\n`); };

const cookies = new Map();
const cookieHeader = () => [...cookies].map(([k, v]) => `${k}=${v}`).join('; ');
function keep(res) {
  for (const line of res.headers.getSetCookie()) {
    const [pair] = line.split(';');
    const eq = pair.indexOf('=');
    cookies.set(pair.slice(0, eq).trim(), pair.slice(eq + 1).trim());
  }
}

async function go(address, init = {}) {
  for (let hops = 0; hops < 12; hops++) {
    log(`${init.method || 'GET'} ${address}`);
    const res = await fetch(address, { ...init, redirect: 'manual', headers: { ...(init.headers || {}), cookie: cookieHeader() } });
    keep(res);
    const location = res.headers.get('location');
    if (res.status >= 300 && res.status < 400 && location) {
      address = new URL(location, address).href;
      init = {};
      continue;
    }
    return { address, status: res.status, body: await res.text() };
  }
  throw new Error('too many redirects');
}

async function main() {
  if (!url) throw new Error('usage: scripted-browser.js URL');
  await new Promise((resolve) => setTimeout(resolve, delayMs));
  let page = await go(url);
  for (let forms = 0; forms < 3; forms++) {
    const form = /<form method="post" action="([^"]+)"/.exec(page.body);
    if (!form) break;
    const fields = /name="email"/.test(page.body) ? { name, email, action: 'sign-in' } : { action: 'continue' };
    page = await go(new URL(form[1].replace(/&amp;/g, '&'), page.address).href, {
      method: 'POST',
      headers: { 'content-type': 'application/x-www-form-urlencoded' },
      body: new URLSearchParams(fields).toString(),
    });
  }
  log(`ended at ${page.address} (${page.status})`);
}

main().catch((err) => {
  log(`failed: ${err.stack || err}`);
  process.exit(1);
});
