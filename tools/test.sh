#!/usr/bin/env bash
# Runs every test: starts private PostgreSQL, Redis and nginx instances on loopback (tools/test-services.sh), runs the
# solution's tests under a virtual display, stops the instances. Extra arguments go to `dotnet test`.
set -euo pipefail
cd "$(dirname "$0")/.."
services=$(mktemp -d)
chmod 755 "$services"
trap 'tools/test-services.sh stop "$services" || true; rm -rf "$services"' EXIT
tools/test-services.sh start "$services"
# shellcheck disable=SC1091
source "$services/env"
xvfb-run -a dotnet test Marlivo.slnx "$@"
