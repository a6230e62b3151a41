# Sourced by server/run and server/test/run: installs what the server needs, only what is missing.
# PostgreSQL 15 from Debian (through sudo when not root) and the npm packages the lock file pins.
if [[ ! -x /usr/lib/postgresql/15/bin/initdb ]]; then
  sudo=()
  [[ $(id -u) -ne 0 ]] && sudo=(sudo)
  export DEBIAN_FRONTEND=noninteractive
  "${sudo[@]}" apt-get update -qq
  "${sudo[@]}" apt-get install -y -qq --no-install-recommends postgresql-15 >/dev/null
fi
if [[ ! -f node_modules/.package-lock.json || package-lock.json -nt node_modules/.package-lock.json ]]; then
  npm ci --no-audit --no-fund --loglevel=error
  touch node_modules/.package-lock.json
fi
