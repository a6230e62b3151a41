'use strict';
// The Node options every server process runs with (server/run passes the same ones).
//
// A call allocates its answer's worth of short-lived objects (a season board is 11 KB of JSON,
// built from some 700 objects), and each collection of V8's young generation holds up every call
// under way. Semi-spaces of 32 MB, twice V8's default here, halve how often that happens: under the
// bench's load the collector's time per challenge call fell from about 166 to 97 us.
module.exports = ['--max-semi-space-size=32'];
