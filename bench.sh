#!/usr/bin/env bash
# Runs every benchmark in Release (short jobs; the start runs three times on the real clock) and
# ends with one table of the measurements against their goals. Extra arguments go to
# BenchmarkDotNet (e.g. --filter '*HouseFrame*', --inProcess).
set -euo pipefail
cd "$(dirname "$0")"
filter=('--filter' '*')
for arg in "$@"; do
    if [[ "$arg" == "--filter" ]]; then filter=(); fi
done
exec dotnet run -c Release --project bench/PetHouse.Bench -- "${filter[@]}" "$@"
