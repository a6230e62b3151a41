#!/usr/bin/env node
'use strict';
// node server/idp/cli.js [--port 1338] [--data-dir DIR] [--fb-client-id ID] [--gg-client-id ID]
//                        [--seed FILE] [--issuer URL]
// Runs the development identity provider until Ctrl-C.

const { parseArgs } = require('node:util');
const { startIdp } = require('./index');

async function main() {
  // An unknown option or a stray positional argument makes parseArgs throw, which ends in the
  // catch below with exit code 1.
  const { values } = parseArgs({
    options: {
      port: { type: 'string', default: process.env.IDP_PORT || '1338' },
      'data-dir': { type: 'string', default: process.env.IDP_DATA_DIR },
      'fb-client-id': { type: 'string', default: process.env.IDP_FB_CLIENT_ID },
      'gg-client-id': { type: 'string', default: process.env.IDP_GG_CLIENT_ID },
      seed: { type: 'string' },
      issuer: { type: 'string' },
      help: { type: 'boolean', short: 'h' },
    },
  });
  if (values.help) {
    process.stdout.write('usage: node server/idp/cli.js [--port N] [--data-dir DIR] [--fb-client-id ID] '
      + '[--gg-client-id ID] [--seed FILE] [--issuer URL]\n');
    return;
  }
  // Number turns text such as "abc" into NaN and "80.5" into a fraction, both refused by
  // isInteger; 0 passes and lets the system pick a free port.
  const port = Number(values.port);
  if (!Number.isInteger(port) || port < 0 || port > 65535) throw new Error(`bad port ${values.port}`);
  // Options left undefined here fall back to startIdp's own defaults: its seed file, its client
  // ids, and the bound address as issuer.
  const idp = await startIdp({
    port,
    issuer: values.issuer,
    dataDir: values['data-dir'],
    seedFile: values.seed,
    clients: { FB: values['fb-client-id'], GG: values['gg-client-id'] },
  });
  process.stdout.write(`development identity provider at ${idp.issuer} `
    + `(clients ${idp.clients.FB}, ${idp.clients.GG})\n`);
  // close() also drops kept-alive connections, so an idle client cannot hold up the exit.
  const stop = () => idp.close().then(() => process.exit(0));
  // With once, a second Ctrl-C during closing meets no handler and ends the process at once.
  process.once('SIGINT', stop);
  process.once('SIGTERM', stop);
}

main().catch((err) => {
  process.stderr.write(`idp: ${err.message}\n`);
  process.exit(1);
});
