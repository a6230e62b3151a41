#!/usr/bin/env bash
# Builds the game (Release) ahead of time for this machine (ReadyToRun) into
# src/Glimmerpop.Desktop/bin/Release/ready-to-run/: a start then runs compiled code instead of
# compiling hundreds of methods before the first frame. ./play and ./bench both run this build.
# Where the compiler package cannot be had, the same build without it is made instead.
#   tools/publish-game.sh --showcase   the showcase the same way, into tools/Glimmerpop.Showcase/bin/Release/ready-to-run/
#                                      (./bench's tours run it, so they measure the code players run)
# Quiet when all is well; the whole build log when it is not.
set -euo pipefail
cd "$(dirname "$0")/.."

project=src/Glimmerpop.Desktop/Glimmerpop.Desktop.csproj
out=src/Glimmerpop.Desktop/bin/Release/ready-to-run
settings=()
if [[ "${1:-}" == --showcase ]]; then
  project=tools/Glimmerpop.Showcase/Glimmerpop.Showcase.csproj
  out=tools/Glimmerpop.Showcase/bin/Release/ready-to-run
  # The showcase's own build compiles fully optimised at once for the window tests' painting;
  # published like the game, it compiles as the game does.
  settings=(-p:TieredCompilationQuickJit=true)
fi
rid=$(dotnet --info | awk '$1 == "RID:" { print $2; exit }')
publish() {
  dotnet publish "$project" -c Release -r "${rid:-linux-x64}" --self-contained false -o "$out" --nologo --verbosity quiet "${settings[@]}" "$@" 2>&1
}
if ! log=$(publish -p:PublishReadyToRun=true); then
  if ! plain_log=$(publish -p:PublishReadyToRun=false); then
    echo "$plain_log"
    exit 1
  fi
  echo "note: the ahead-of-time build failed, so the game starts a little slower:"
  echo "$log" | grep -iE 'error' | head -5
fi
