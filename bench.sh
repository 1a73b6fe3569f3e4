#!/usr/bin/env bash
# Runs the benchmarks in Release; extra arguments go to BenchmarkDotNet (e.g. --inProcess).
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run -c Release --project bench/PetHouse.Bench -- --filter '*' --job short "$@"
