#!/usr/bin/env bash
# Mutation testing of one file or folder of src/Game or src/Engine against its test project (Stryker.NET, pinned in
# .config/dotnet-tools.json). A developer's tool, not part of CI: a file takes minutes, a folder can take an hour.
#   tools/mutate.sh src/Game/Scripts/Player/PlayerCollision.cs          # one file
#   tools/mutate.sh src/Engine/Tweens                                   # one folder
#   CONCURRENCY=4 tools/mutate.sh src/Game/Scripts/Player/SpeedHolder.cs
# The report goes to mutation/<name>/reports/ (REPORT_DIR=... elsewhere): mutation-report.html to open, .json to read by script.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
target=${1:?usage: tools/mutate.sh src/Game/...file.cs-or-folder [extra stryker options]}
shift
target=${target%/}
case "$target" in
  src/Game/*)   project=src/Game/DigitRun.Game.csproj;     tests=tests/Game.Tests/DigitRun.Game.Tests.csproj ;;
  src/Engine/*) project=src/Engine/DigitRun.Engine.csproj; tests=tests/Engine.Tests/DigitRun.Engine.Tests.csproj ;;
  *) echo "mutate.sh: give a path under src/Game/ or src/Engine/ (relative to the repository root)" >&2; exit 2 ;;
esac
[ -e "$root/$target" ] || { echo "mutate.sh: $target does not exist" >&2; exit 2; }
# Stryker's --mutate globs are relative to the mutated project's folder.
inner=${target#"$(dirname "$project")"/}
if [ -d "$root/$target" ]; then pattern="$inner/**/*.cs"; else pattern="$inner"; fi
name=$(basename "$target" .cs)
out="${REPORT_DIR:-$root/mutation}/$name"
cd "$root"
dotnet tool restore >/dev/null
# Run from the test project's folder: from the root Stryker would take the solution and refuse a test project.
cd "$root/$(dirname "$tests")"
# xvfb-run gives the few tests that open a window a display; the report lands in $out.
runner=()
command -v xvfb-run >/dev/null 2>&1 && runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
"${runner[@]}" dotnet dotnet-stryker \
  --project "$(basename "$project")" \
  --mutate "$pattern" \
  --concurrency "${CONCURRENCY:-2}" \
  --reporter html --reporter json --reporter progress --reporter cleartext \
  --output "$out" \
  "$@"
echo "report: $out/reports/mutation-report.html"
