#!/usr/bin/env bash
# Runs the game: the built host (Release, compiled ahead for this machine), built first when it has
# not been built yet or anything it is built from changed since its last build. The options go to
# the game (see README.md).
set -euo pipefail
cd "$(dirname "$0")"
host=src/Host/bin/Release/net10.0/PetHouse.Host.dll
stamp=src/Host/obj/run.stamp

# What the game is built from: the sources (bin/ and obj/ aside) and the build settings, with
# find's further tests (-newer) when given.
inputs() {
    find src \( -name bin -o -name obj \) -prune -o -type f "$@" -print
    find . -maxdepth 1 -type f \( -name 'Directory.*' -o -name '*.slnx' -o -name global.json -o -name nuget.config -o -name .editorconfig \) "$@" -print
}

# The build is up to date when no input is newer than the last build that succeeded and the
# inputs are the same files (one removed or renamed is a change too).
listed=$(inputs | LC_ALL=C sort)
if [[ ! -f "$host" || ! -f "$stamp" || "$listed" != "$(cat "$stamp")" || -n "$(inputs -newer "$stamp")" ]]; then
    # Taken before the build, so that a change made while it runs is built next time.
    mkdir -p "$(dirname "$stamp")"
    printf '%s' "$listed" > "$stamp.new"
    dotnet build src/Host -c Release -nologo -v quiet
    mv "$stamp.new" "$stamp"
fi

exec dotnet "$host" "$@"
