#!/usr/bin/env bash
# Makes a PostgreSQL server ready for the server tests: installs it from the distribution's packages when missing,
# starts its cluster, and creates a throwaway role and database. Prints the connection string on stdout;
# prints nothing (and says why on stderr) when PostgreSQL cannot be had, and the PostgreSQL tests then skip.
# "postgres.sh drop CONNECTION-STRING" removes that throwaway database and role again.
set -uo pipefail

as_postgres() { if [ "$(id -u)" = 0 ]; then su postgres -c "$1"; else sudo -u postgres sh -c "$1"; fi; }

if [ "${1:-}" = drop ]; then
  role=$(sed -n 's/.*Username=\(quorvel_ci_[0-9a-f]*\).*/\1/p' <<<"${2:-}")
  port=$(sed -n 's/.*Port=\([0-9]*\).*/\1/p' <<<"${2:-}")
  [ -n "$role" ] && [ -n "$port" ] || exit 0
  as_postgres "psql -q -p $port -c 'DROP DATABASE IF EXISTS $role;' -c 'DROP ROLE IF EXISTS $role;'" >&2 || true
  exit 0
fi

if ! command -v pg_lsclusters >/dev/null 2>&1; then
  if command -v apt-get >/dev/null 2>&1; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2 || true
    apt-get install -y -qq --no-install-recommends postgresql >&2 || { echo "could not install postgresql" >&2; exit 0; }
  else
    echo "no PostgreSQL and no apt-get to install it" >&2; exit 0
  fi
fi

cluster=$(pg_lsclusters --no-header 2>/dev/null | head -n1)
if [ -z "$cluster" ]; then
  ver=$(ls /usr/lib/postgresql 2>/dev/null | sort -n | tail -n1)
  [ -n "$ver" ] && pg_createcluster "$ver" main >&2
  cluster=$(pg_lsclusters --no-header 2>/dev/null | head -n1)
fi
[ -z "$cluster" ] && { echo "no PostgreSQL cluster could be made" >&2; exit 0; }
read -r ver name port status _ <<<"$cluster"
if [ "$status" != "online" ]; then
  pg_ctlcluster "$ver" "$name" start >&2 || { echo "the PostgreSQL cluster $ver/$name did not start" >&2; exit 0; }
fi

suffix=$(head -c 6 /dev/urandom | od -An -tx1 | tr -d ' \n')
role="quorvel_ci_$suffix"
password=$(head -c 18 /dev/urandom | od -An -tx1 | tr -d ' \n')
as_postgres "psql -q -p $port -v ON_ERROR_STOP=1 -c \"CREATE ROLE $role LOGIN PASSWORD '$password';\" -c \"CREATE DATABASE $role OWNER $role;\"" >&2 \
  || { echo "could not create the throwaway database" >&2; exit 0; }
echo "Host=127.0.0.1;Port=$port;Database=$role;Username=$role;Password=$password"
