#!/usr/bin/env bash
# Coverage-guided fuzzing of every decoder of bytes from strangers with SharpFuzz and AFL++ (Debian package afl++).
#   fuzz/run.sh SECONDS [TARGET...]    targets: hello client server state-batch value replay ghost board
#                                      (all when none is named)
# Builds the targets, instruments the assemblies that decode, writes seed corpora of real messages and replays,
# runs one afl-fuzz per target in parallel for SECONDS (niced), then prints execs, paths, crashes and hangs per
# target. Findings stay in fuzz/work/findings/TARGET/default/{crashes,hangs}; each one found becomes a row in the
# findings test of the project that owns the decoder (tests/LapRacer.Net.Tests/Protocol/FuzzFindingsTests.cs,
# tests/LapRacer.Game.Tests/Replays/HostileReplayTests.cs). Nothing leaves the machine: the targets only decode.
set -euo pipefail

seconds=${1:?usage: fuzz/run.sh SECONDS [TARGET...]}
shift
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(hello client server state-batch value replay ghost board)

here=$(cd "$(dirname "$0")" && pwd)
work=${FUZZ_WORK:-$here/work}
tools=$here/.tools
command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing: apt-get install afl++" >&2; exit 1; }
[ -x "$tools/sharpfuzz" ] || dotnet tool install --tool-path "$tools" SharpFuzz.CommandLine --version 2.3.0 >/dev/null

rm -rf "$work/bin"
dotnet publish "$here/LapRacer.Fuzz/LapRacer.Fuzz.csproj" -c Release -o "$work/bin" --nologo -v quiet
# Seeds first: instrumented code only runs under afl-fuzz.
rm -rf "$work/seeds"
dotnet "$work/bin/LapRacer.Fuzz.dll" --seeds "$work/seeds"
for assembly in LapRacer.Net.dll LapRacer.Vehicles.dll LapRacer.Game.dll LapRacer.Server.dll; do "$tools/sharpfuzz" "$work/bin/$assembly" >/dev/null; done

# dotnet itself is not instrumented (the assemblies are); afl-fuzz may not pin cores others use.
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
for target in "${targets[@]}"; do
    rm -rf "$work/findings/$target"
    mkdir -p "$work/findings/$target"
    nice -n 10 afl-fuzz -V "$seconds" -t 5000 -m none -i "$work/seeds/$target" -o "$work/findings/$target" \
        -- dotnet "$work/bin/LapRacer.Fuzz.dll" "$target" >"$work/findings/$target.log" 2>&1 &
done
wait

stat() { sed -n "s/^$2 *: *//p" "$work/findings/$1/default/fuzzer_stats" 2>/dev/null || echo "?"; }
printf '%-12s %12s %8s %8s %6s\n' target execs paths crashes hangs
for target in "${targets[@]}"; do
    printf '%-12s %12s %8s %8s %6s\n' "$target" "$(stat "$target" execs_done)" "$(stat "$target" corpus_count)" \
        "$(stat "$target" saved_crashes)" "$(stat "$target" saved_hangs)"
done
