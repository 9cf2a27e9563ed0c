#!/usr/bin/env bash
# Load run on loopback. Each server runs in a child process; 10,000 sessions need ~10,000 descriptors per process.
set -euo pipefail
ulimit -n "$(ulimit -Hn)" 2>/dev/null || true
here="$(cd "$(dirname "$0")" && pwd)"
dotnet build "$here" -c Release -nodeReuse:false -v quiet
exec dotnet "$here/bin/Release/net10.0/Tasino.LoadRun.dll" "$@"
