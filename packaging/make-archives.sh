#!/usr/bin/env bash
# Builds the three downloads players get: self-contained single-file programs for Linux, Windows and
# macOS (Apple silicon), each packed with its content folder and font licence.
# Usage: packaging/make-archives.sh [rid ...]   (default: linux-x64 win-x64 osx-arm64); archives land in artifacts/.
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  dir=artifacts/publish/$rid
  rm -rf "$dir"
  dotnet publish src/Zorblat.Desktop -p:PublishProfile="$rid" -nologo -v q
  # Left over from the server project, which ships inside the game rather than as a program of its own.
  rm -f "$dir"/Zorblat.Server.deps.json "$dir"/Zorblat.Server.runtimeconfig.json
  name=zorblat-$rid
  case $rid in
    win-*)
      rm -f "artifacts/$name.zip"
      (cd "$dir" && python3 -m zipfile -c "../../$name.zip" .)
      echo "artifacts/$name.zip" ;;
    *)
      tar -C "$dir" -czf "artifacts/$name.tar.gz" .
      echo "artifacts/$name.tar.gz" ;;
  esac
done
