#!/usr/bin/env bash
# Restores, builds and runs every test project, then prints one closing line
# "N passed, N failed, N skipped". Fails when a test fails or when none ran.
set -uo pipefail
cd "$(dirname "$0")"

# Debian packages the tests need: fonts for text rendering (more join later).
need_pkgs=()
dpkg -s fonts-dejavu-core >/dev/null 2>&1 || need_pkgs+=(fonts-dejavu-core)
command -v chromium >/dev/null 2>&1 || need_pkgs+=(chromium)
dpkg -s fonts-wqy-microhei >/dev/null 2>&1 || need_pkgs+=(fonts-wqy-microhei)
if [ "${#need_pkgs[@]}" -gt 0 ]; then
  if [ "$(id -u)" = "0" ]; then
    echo "installing: ${need_pkgs[*]}"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}") >/dev/null 2>&1 \
      || echo "warning: could not install ${need_pkgs[*]}"
  else
    echo "missing Debian packages: ${need_pkgs[*]} (install them with: sudo apt-get install ${need_pkgs[*]})"
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

results=".test-results"
rm -rf "$results"
mkdir -p "$results"

if ! dotnet build PetHouse.slnx -c Release -nologo -v quiet; then
  echo "build failed"
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi

# The test projects run side by side, except the host's: its browser and process tests time what a
# person sees (a page's frames, a host ending within seconds), so they run after the others, alone.
run_tests() {
  dotnet test "$1" -c Release --no-build --nologo -v quiet \
    --logger "trx;LogFileName=$(basename "$1" .csproj).trx" --results-directory "$results" -- RunConfiguration.TreatNoTestsAsError=false
}
test_rc=0
pids=()
for project in tests/*/*.Tests.csproj; do
  [ "$project" = "tests/Host.Tests/Host.Tests.csproj" ] && continue
  run_tests "$project" & pids+=($!)
done
for pid in "${pids[@]}"; do wait "$pid" || test_rc=1; done
run_tests tests/Host.Tests/Host.Tests.csproj || test_rc=1

passed=0; failed=0; skipped=0
shopt -s nullglob
for trx in "$results"/*.trx; do
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
  get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
  p=$(get passed); f=$(get failed); t=$(get total); e=$(get executed)
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
  skipped=$((skipped + ${t:-0} - ${e:-0}))
done

# The failed tests' names and first lines of their messages, since CI keeps only this output.
if [ "$failed" -gt 0 ] && command -v python3 >/dev/null 2>&1; then
  python3 - "$results"/*.trx <<'PY'
import sys, xml.etree.ElementTree as ET
ns = {"t": "http://microsoft.com/schemas/VisualStudio/TeamTest/2010"}
for path in sys.argv[1:]:
    try:
        root = ET.parse(path).getroot()
    except ET.ParseError as e:
        print(f"unreadable results {path}: {e}")
        continue
    for r in root.iterfind(".//t:UnitTestResult", ns):
        if r.get("outcome") != "Failed":
            continue
        print("FAILED " + r.get("testName", "?"))
        msg = r.find(".//t:ErrorInfo/t:Message", ns)
        trace = r.find(".//t:ErrorInfo/t:StackTrace", ns)
        for text in (msg, trace):
            if text is not None and text.text:
                for line in text.text.strip().splitlines()[:12]:
                    print("    " + line[:400])
PY
fi
echo "$passed passed, $failed failed, $skipped skipped"
if [ "$failed" -gt 0 ] || [ "$test_rc" -ne 0 ]; then exit 1; fi
if [ "$passed" -eq 0 ]; then echo "no test ran"; exit 1; fi
exit 0
