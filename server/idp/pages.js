'use strict';
// The provider's two pages, plain HTML that works without scripts: the sign-in form and the
// error page.

const NETWORK_NAMES = { FB: 'the social network', GG: 'Google' };

/**
 * Turns each of the five characters into a decimal character reference, so `<` (code 60) becomes
 * `&#60;`. Both quote marks are covered because results also land inside double-quoted attributes.
 * Null and undefined give an empty string. It hides JavaScript's built-in `escape`, which
 * percent-encodes: without this function the calls below would still run, with the wrong result.
 */
function escape(text) {
  return String(text ?? '').replace(/[&<>"']/g, (c) => `&#${c.charCodeAt(0)};`);
}

/**
 * Escapes the title itself but inserts `body` as it stands, so callers pass a plain title and must
 * escape every value they put in the body.
 */
function layout(title, body) {
  return `<!doctype html>
<html lang="en">
<head>
<meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<title>${escape(title)}</title>
<style>
  body { font: 18px/1.5 system-ui, sans-serif; margin: 0; background: #f4f0fa; color: #1d1530; }
  main { max-width: 26rem; margin: 3rem auto; padding: 2rem; background: #fff; border-radius: 12px; }
  h1 { font-size: 1.5rem; margin-top: 0; }
  label { display: block; font-weight: 600; margin-top: 1rem; }
  input { box-sizing: border-box; width: 100%; font: inherit; padding: .5rem; margin-top: .25rem;
          border: 2px solid #6b5b95; border-radius: 6px; }
  input:focus, button:focus { outline: 3px solid #ffb400; outline-offset: 2px; }
  .actions { display: flex; gap: 1rem; margin-top: 1.5rem; }
  button { font: inherit; padding: .6rem 1.2rem; border-radius: 6px; border: 2px solid #4b3b7a; cursor: pointer; }
  button.primary { background: #4b3b7a; color: #fff; }
  button.secondary { background: #fff; color: #4b3b7a; }
  .note { font-size: 1rem; color: #4a4060; }
  .problems { border-left: 4px solid #b00020; padding-left: 1rem; color: #7a0016; }
</style>
</head>
<body>
<main>
${body}
</main>
</body>
</html>
`;
}

/**
 * With the defaults the form comes up empty; passing `values` and `problems` shows it again with
 * the entries kept and the problems, given as plain text, listed above it.
 */
function signIn({ uid, network, values = {}, problems = [] }) {
  const where = NETWORK_NAMES[network] || 'the provider';
  const problemList = problems.length
    ? `<div class="problems" role="alert" id="problems"><p>Please check the form:</p><ul>${
      problems.map((p) => `<li>${escape(p)}</li>`).join('')}</ul></div>`
    : '';
  // Set only when the element with that id is on the page. The leading space parts it from the
  // `action` attribute.
  const described = problems.length ? ' aria-describedby="problems"' : '';
  // Both buttons post to the same address, and the `action` field tells which was pressed.
  // `formnovalidate` lets Cancel go through while the required fields are empty.
  return layout(`Sign in to Glimmerpop with ${where}`, `<h1>Sign in to Glimmerpop with ${escape(where)}</h1>
<p class="note">Development sign-in: no password. Enter the name and e-mail of the test player you want to be.</p>
${problemList}
<form method="post" action="/interaction/${escape(uid)}"${described}>
  <label for="name">Name</label>
  <input id="name" name="name" type="text" autocomplete="name" required maxlength="80" value="${escape(values.name)}">
  <label for="email">E-mail</label>
  <input id="email" name="email" type="email" autocomplete="email" required maxlength="254" value="${escape(values.email)}">
  <div class="actions">
    <button class="primary" type="submit" name="action" value="sign-in">Sign in</button>
    <button class="secondary" type="submit" name="action" value="cancel" formnovalidate>Cancel</button>
  </div>
</form>`);
}

/**
 * Posts to the same address as `signIn`, with `continue` in place of `sign-in`; `cancel` is common
 * to both.
 */
function consent({ uid, network, account }) {
  const where = NETWORK_NAMES[network] || 'the provider';
  // Joined unescaped here, then escaped as a whole in the paragraph.
  const who = account ? `${account.name} (${account.email})` : 'you';
  return layout('Continue to Glimmerpop', `<h1>Continue to Glimmerpop</h1>
<p>Glimmerpop will receive the name, e-mail address${network === 'FB' ? ' and friend list' : ''} of ${escape(who)} at ${escape(where)}.</p>
<form method="post" action="/interaction/${escape(uid)}">
  <div class="actions">
    <button class="primary" type="submit" name="action" value="continue">Continue</button>
    <button class="secondary" type="submit" name="action" value="cancel">Cancel</button>
  </div>
</form>`);
}

/**
 * `||` passes over empty strings as well as missing fields, so the alert always has some text.
 */
function error(out) {
  return layout('Sign-in problem', `<h1>Sign-in problem</h1>
<p role="alert">${escape(out.error_description || out.error || 'Something went wrong.')}</p>
<p class="note">Close this page and try again from the game.</p>`);
}

module.exports = { signIn, consent, error };
