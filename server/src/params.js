'use strict';
// Checking what a request carries. Form fields arrive as text, JSON members as numbers or
// text; both are accepted for numbers. Anything out of shape is refused with HTTP 400, a Parse
// error code and a message that names the parameter, before anything is changed.
const Parse = require('parse/node');

const INVALID = Parse.Error.VALIDATION_ERROR; // 142

function refuse(message, code = INVALID) {
  return new Parse.Error(code, message);
}

function present(v) {
  return v !== undefined && v !== null && v !== '';
}

// The member's value, or MISSING when it is absent and may be; a required member that is absent is refused.
const MISSING = Symbol('missing');
function given(params, name, optional) {
  const v = params[name];
  if (present(v)) return v;
  if (optional) return MISSING;
  throw refuse(`"${name}" is required`);
}

function int(params, name, min, max, { optional = false, fallback } = {}) {
  const v = given(params, name, optional);
  if (v === MISSING) return fallback;
  let n;
  if (typeof v === 'number') n = v;
  else if (typeof v === 'string' && /^-?\d{1,16}$/.test(v.trim())) n = Number(v.trim());
  else throw refuse(`"${name}" must be a whole number`);
  if (!Number.isSafeInteger(n)) throw refuse(`"${name}" must be a whole number`);
  if (n < min || n > max) throw refuse(`"${name}" must be between ${min} and ${max}`);
  return n;
}

function num(params, name, min, max, { optional = false, fallback } = {}) {
  const v = given(params, name, optional);
  if (v === MISSING) return fallback;
  let n;
  if (typeof v === 'number') n = v;
  else if (typeof v === 'string' && /^-?\d{1,10}(\.\d{1,10})?$/.test(v.trim())) n = Number(v.trim());
  else throw refuse(`"${name}" must be a number`);
  if (!Number.isFinite(n) || n < min || n > max) throw refuse(`"${name}" must be between ${min} and ${max}`);
  return n;
}

function text(params, name, maxLength, { optional = false, pattern } = {}) {
  const v = given(params, name, optional);
  if (v === MISSING) return null;
  if (typeof v !== 'string') throw refuse(`"${name}" must be text`);
  if (v.length > maxLength) throw refuse(`"${name}" is longer than ${maxLength} characters`);
  // Control characters have no place in names and ids shown to other players.
  if (/[\u0000-\u001f\u007f]/.test(v)) throw refuse(`"${name}" holds control characters`);
  if (pattern && !pattern.test(v)) throw refuse(`"${name}" has an unexpected form`);
  return v;
}

// A list member: absent or null gives null; otherwise an array of at most maxItems.
function list(params, name, maxItems) {
  const v = params[name];
  if (v === undefined || v === null) return null;
  if (!Array.isArray(v)) throw refuse(`"${name}" must be a list`);
  if (v.length > maxItems) throw refuse(`"${name}" holds more than ${maxItems} items`);
  return v;
}

// A map member (text keys, whole-number values): absent or null gives null.
function map(params, name, maxItems) {
  const v = params[name];
  if (v === undefined || v === null) return null;
  if (typeof v !== 'object' || Array.isArray(v)) throw refuse(`"${name}" must be an object`);
  const keys = Object.keys(v);
  if (keys.length > maxItems) throw refuse(`"${name}" holds more than ${maxItems} entries`);
  return v;
}

function idList(params, name, maxItems, maxLength) {
  const ids = list(params, name, maxItems) || [];
  for (const id of ids) {
    if (typeof id !== 'string' || id.length === 0 || id.length > maxLength || /[\u0000-\u001f\u007f]/.test(id)) {
      throw refuse(`"${name}" must hold ids of 1 to ${maxLength} characters`);
    }
  }
  return [...new Set(ids)];
}

module.exports = { refuse, present, int, num, text, list, map, idList, INVALID };
