#!/usr/bin/env bash
# Runs every benchmark in Release (short jobs; the start runs three times on the real clock) and
# ends with one table of the measurements against their goals, then the longest frame gap of every
# way into and out of a scene, then measures the game's page in headless Chromium beside a minimal
# page drawing the same quads. Extra arguments go to
# BenchmarkDotNet (e.g. --filter '*HouseFrame*', --inProcess); with --filter the page is left out,
# and --page runs only the page (--page 4K phone: only those screens; with
# PETHOUSE_BENCH_PAGE_PROFILE=folder the game page's thread is profiled into that folder, with
# PETHOUSE_BENCH_PAGE_TRACE=folder every thread of the browser is traced into it).
set -euo pipefail
cd "$(dirname "$0")"
project=bench/PetHouse.Bench
filter=('--filter' '*')
page=1
for arg in "$@"; do
    if [[ "$arg" == "--filter" ]]; then filter=(); page=0; fi
    if [[ "$arg" == "--page" ]]; then exec dotnet run -c Release --project "$project" -- "$@"; fi
done
dotnet run -c Release --project "$project" -- "${filter[@]}" "$@"
if [[ "$page" == 1 ]]; then
    dotnet run -c Release --no-build --project "$project" -- --scenes
    dotnet run -c Release --no-build --project "$project" -- --page
fi
