#!/usr/bin/env bash
# Builds the archives a player downloads, one a platform, into dist/ of this checkout (and nowhere else):
#   linux-x64   Native AOT, with raylib, the fonts, a desktop entry, the icons and install.sh   .tar.gz
#   win-x64     a self-contained single file with the icon inside, raylib.dll and the fonts    .zip
#   osx-arm64   a self-contained single file in "Gravity Lanes.app", with its Info.plist and .icns   .tar.gz
# Each archive's size and time is printed, and the Windows and macOS archives' contents are listed.
#
# usage: build/release.sh [linux-x64] [win-x64] [osx-arm64]     (none named: all three)
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd -P)
dist=$root/dist
name=gravity-lanes
project=$root/src/App/GravityLanes.App.csproj
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

all=(linux-x64 win-x64 osx-arm64)
platforms=()
for arg in "$@"; do
  case $arg in
    linux-x64 | win-x64 | osx-arm64) platforms+=("$arg") ;;
    -h | --help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "release.sh: unknown platform '$arg' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
done
[ ${#platforms[@]} -gt 0 ] || platforms=("${all[@]}")

now() { date +%s%N; }
seconds() { awk -v a="$1" -v b="$(now)" 'BEGIN { printf "%.1f s", (b - a) / 1e9 }'; }
megabytes() { awk -v n="$(stat -c %s "$1")" 'BEGIN { printf "%.1f MB", n / 1e6 }'; }
fail() { echo "release.sh: $*" >&2; exit 1; }

started=$(now)
version=$(dotnet msbuild "$project" -getProperty:Version)
[ -n "$version" ] || fail "the project names no version"
top=$name-$version
# The archives' files carry the time of the last commit, so two builds of one commit pack alike.
epoch=${SOURCE_DATE_EPOCH:-$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)}

# Everything the build writes stays under dist/: its intermediate files (artifacts), what is
# published (publish), the folders packed (stage), the logs and the archives themselves.
artifacts=$dist/artifacts
logs=$dist/logs
rm -rf "$dist/publish" "$dist/stage" "$logs"
mkdir -p "$artifacts" "$dist/publish" "$dist/stage" "$logs"
echo "== Gravity Lanes $version: ${platforms[*]}"

# publish RID LOG [PROPERTY ...]: the game for one platform, into dist/publish/RID.
publish() {
  local rid=$1 log=$2
  shift 2
  rm -rf "$dist/publish/$rid"
  dotnet publish "$project" -c Release -r "$rid" --artifacts-path "$artifacts" -o "$dist/publish/$rid" \
    -p:DebugType=none -p:DebugSymbols=false "$@" >"$log" 2>&1
}

# must_publish RID [PROPERTY ...]: as publish, stopping the build with the log's end when it fails.
must_publish() {
  local rid=$1 log=$logs/publish-$1.log
  shift
  publish "$rid" "$log" "$@" || { tail -n 40 "$log" >&2; fail "publishing $rid failed (the whole log: $log)"; }
}

single_file=(-p:PublishAot=false --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true)

report() {
  local archive=$1 since=$2
  echo "   $(basename "$archive"): $(megabytes "$archive") in $(seconds "$since")"
}

# pack_tar FOLDER ENTRY ARCHIVE: ENTRY (inside FOLDER) as a gzipped tar owned by nobody in particular.
pack_tar() {
  tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -czf "$3" "$2"
}

# The files of a gzipped tar (folders left out), each with its size.
list_tar() {
  tar tzvf "$1" | awk '!/^d/ { size = $3; $1 = $2 = $3 = $4 = $5 = ""; sub(/^ +/, ""); printf "     %10d  %s\n", size, $0 }'
}

icons() {
  local since log=$logs/icons.log
  since=$(now)
  echo "== the icons, drawn by the game's art"
  dotnet build -c Release "$root/build/icons/GravityLanes.Icons.csproj" --artifacts-path "$artifacts" >"$log" 2>&1 \
    || { tail -n 40 "$log" >&2; fail "building the icon tool failed (the whole log: $log)"; }
  dotnet "$artifacts/bin/GravityLanes.Icons/release/gravity-lanes-icons.dll" "$dist/stage/icons" >>"$log" \
    || fail "drawing the icons failed (see $log)"
  echo "   16 to 1024 px, an .ico and an .icns in $(seconds "$since")"
}

linux() {
  local since log=$logs/publish-linux-x64.log pub=$dist/publish/linux-x64 stage=$dist/stage/linux-x64
  since=$(now)
  echo "== linux-x64 (Native AOT)"
  # ---- Native AOT fallback: until the game publishes ahead of time on main, a failed AOT publish falls ----
  # ---- back to a self-contained single file. Once it does, keep only the first must_publish line.     ----
  if ! publish linux-x64 "$log" -p:PublishAot=true; then
    echo "   the Native AOT publish failed (see $log): building linux-x64 as a self-contained single file instead"
    must_publish linux-x64 "${single_file[@]}"
  fi
  # ---- end of the fallback ----
  local warnings
  warnings=$(grep -cE 'warning (IL|NETSDK)[0-9]+' "$log" || true)
  [ "$warnings" = 0 ] || echo "   $warnings trimming or AOT warnings (see $log)"

  local folder=$stage/$top
  mkdir -p "$folder"
  cp "$pub/$name" "$folder/"
  cp -P "$pub"/libraylib.so* "$folder/"
  cp -R "$pub/Assets" "$folder/"
  cp -R "$dist/stage/icons/icons" "$folder/icons"
  cp "$root/build/linux/$name.desktop" "$root/build/linux/install.sh" "$folder/"
  chmod 755 "$folder/$name" "$folder/install.sh" "$folder"/libraylib.so*
  chmod 644 "$folder/$name.desktop"
  local archive=$dist/$top-linux-x64.tar.gz
  pack_tar "$stage" "$top" "$archive"
  echo "   the game alone: $(megabytes "$folder/$name")"
  report "$archive" "$since"
  list_tar "$archive"
}

windows() {
  local since pub=$dist/publish/win-x64 stage=$dist/stage/win-x64
  since=$(now)
  echo "== win-x64 (self-contained single file)"
  must_publish win-x64 "${single_file[@]}" -p:GameIcon="$dist/stage/icons/$name.ico"
  local folder=$stage/$top
  mkdir -p "$folder"
  cp "$pub/$name.exe" "$pub/raylib.dll" "$folder/"
  cp -R "$pub/Assets" "$folder/"
  local archive=$dist/$top-win-x64.zip
  rm -f "$archive"
  find "$stage" -exec touch -h -d "@$epoch" {} +
  (cd "$stage" && zip -q -r -X "$archive" "$top")
  report "$archive" "$since"
  unzip -l "$archive" | sed 's/^/     /'
}

mac() {
  local since pub=$dist/publish/osx-arm64 stage=$dist/stage/osx-arm64
  since=$(now)
  echo "== osx-arm64 (self-contained single file in an app bundle)"
  must_publish osx-arm64 "${single_file[@]}"
  local bundle="$stage/Gravity Lanes.app"
  mkdir -p "$bundle/Contents/MacOS" "$bundle/Contents/Resources"
  # The game looks for its fonts beside its executable (Contents/MacOS/Assets/fonts).
  cp "$pub/$name" "$pub/libraylib.dylib" "$bundle/Contents/MacOS/"
  cp -R "$pub/Assets" "$bundle/Contents/MacOS/"
  cp "$dist/stage/icons/$name.icns" "$bundle/Contents/Resources/"
  sed "s/@VERSION@/$version/g" "$root/build/macos/Info.plist" >"$bundle/Contents/Info.plist"
  printf 'APPL????' >"$bundle/Contents/PkgInfo"
  chmod 755 "$bundle/Contents/MacOS/$name" "$bundle/Contents/MacOS/libraylib.dylib"
  local archive=$dist/$top-osx-arm64.tar.gz
  pack_tar "$stage" "Gravity Lanes.app" "$archive"
  report "$archive" "$since"
  list_tar "$archive"
}

command -v zip >/dev/null || [[ " ${platforms[*]} " != *" win-x64 "* ]] || fail "packing the Windows archive needs zip"
icons
for platform in "${platforms[@]}"; do
  case $platform in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64) mac ;;
  esac
done

echo "== done in $(seconds "$started"):"
for platform in "${platforms[@]}"; do
  for archive in "$dist/$top-$platform".*; do
    echo "   $archive  $(megabytes "$archive")"
  done
done
