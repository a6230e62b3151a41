'use strict';
// Profile pictures made by code, one per account: a head and shoulders on a background, in
// colours taken from the account's id, so that every player looks different and the same at
// each start, and a test can tell from a pixel whose picture it got. The colours are the first
// bytes of SHA-256 of the id: background 0..2, figure 3..5, each byte b drawn as 64 + b / 2
// (background) or 160 + b * 3 / 8 (figure), so neither is very dark nor very bright.

const crypto = require('node:crypto');
const zlib = require('node:zlib');

const MIN_SIZE = 16;
const MAX_SIZE = 256;
const DEFAULT_SIZE = 100;

/** The picture's colours: { background: [r, g, b], figure: [r, g, b] }. */
function coloursOf(id) {
  const hash = crypto.createHash('sha256').update(String(id)).digest();
  return {
    background: [0, 1, 2].map((i) => 64 + (hash[i] >> 1)),
    figure: [3, 4, 5].map((i) => 160 + ((hash[i] * 3) >> 3)),
  };
}

/** A size asked for as text ("120"), kept between 16 and 256 pixels; the default when it is no number. */
function sizeOf(text) {
  const n = Number.parseInt(text, 10);
  return Number.isFinite(n) ? Math.min(MAX_SIZE, Math.max(MIN_SIZE, n)) : DEFAULT_SIZE;
}

/** The account's picture, size x size pixels, as PNG bytes. */
function pictureOf(id, size = DEFAULT_SIZE) {
  const { background, figure } = coloursOf(id);
  const rows = Buffer.alloc(size * (1 + size * 3));
  const headX = size / 2;
  const headY = size * 0.4;
  const headR = size * 0.2;
  const shouldersY = size * 0.95;
  const shouldersR = size * 0.36;
  for (let y = 0; y < size; y++) {
    const row = y * (1 + size * 3);
    rows[row] = 0; // no filter
    for (let x = 0; x < size; x++) {
      const cx = x + 0.5;
      const cy = y + 0.5;
      // Four samples a pixel, so the figure's edges are smooth.
      let cover = 0;
      for (const [dx, dy] of [[-0.25, -0.25], [0.25, -0.25], [-0.25, 0.25], [0.25, 0.25]]) {
        const px = cx + dx;
        const py = cy + dy;
        const head = (px - headX) ** 2 + (py - headY) ** 2 <= headR ** 2;
        const shoulders = py >= size * 0.66 && (px - headX) ** 2 + (py - shouldersY) ** 2 <= shouldersR ** 2;
        if (head || shoulders) cover++;
      }
      const at = row + 1 + x * 3;
      for (let c = 0; c < 3; c++) {
        rows[at + c] = Math.round(background[c] + (figure[c] - background[c]) * (cover / 4));
      }
    }
  }
  return png(size, size, rows);
}

// PNG: the signature, then IHDR (8-bit RGB), one IDAT and IEND.
function png(width, height, filteredRows) {
  const header = Buffer.alloc(13);
  header.writeUInt32BE(width, 0);
  header.writeUInt32BE(height, 4);
  header[8] = 8; // bits per channel
  header[9] = 2; // RGB
  return Buffer.concat([
    Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]),
    chunk('IHDR', header),
    chunk('IDAT', zlib.deflateSync(filteredRows)),
    chunk('IEND', Buffer.alloc(0)),
  ]);
}

function chunk(type, data) {
  const length = Buffer.alloc(4);
  length.writeUInt32BE(data.length);
  const body = Buffer.concat([Buffer.from(type, 'ascii'), data]);
  const crc = Buffer.alloc(4);
  crc.writeUInt32BE(crc32(body));
  return Buffer.concat([length, body, crc]);
}

const CRC_TABLE = Array.from({ length: 256 }, (_, n) => {
  let c = n;
  for (let k = 0; k < 8; k++) c = c & 1 ? 0xedb88320 ^ (c >>> 1) : c >>> 1;
  return c >>> 0;
});

function crc32(bytes) {
  let c = 0xffffffff;
  for (const b of bytes) c = CRC_TABLE[(c ^ b) & 0xff] ^ (c >>> 8);
  return (c ^ 0xffffffff) >>> 0;
}

module.exports = { pictureOf, coloursOf, sizeOf, DEFAULT_SIZE, MIN_SIZE, MAX_SIZE };
