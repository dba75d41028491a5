#!/usr/bin/env bash
# Builds the shipped game into out/Tolva: Release, compiled ahead of time (ReadyToRun) for linux-x64, running on the
# installed .NET runtime. Prints the folder.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet publish src/Tolva.Desktop -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
  -o out/Tolva -v q -nologo >&2
echo "$(pwd)/out/Tolva"
