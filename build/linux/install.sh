#!/bin/sh
# Installs Gravity Lanes for the user who runs it, under ~/.local, from the folder this script is in;
# --uninstall takes out again exactly what it put in. Nothing goes over the network.
set -eu

name=gravity-lanes

usage() {
  cat <<'EOF'
usage: ./install.sh [--uninstall] [--allow-root]
       ./install.sh --help

Installs Gravity Lanes for you alone (no root needed):
  the game           ${XDG_DATA_HOME:-~/.local/share}/gravity-lanes/
  the command        ~/.local/bin/gravity-lanes
  the menu entry     ${XDG_DATA_HOME:-~/.local/share}/applications/gravity-lanes.desktop
  the icons          ${XDG_DATA_HOME:-~/.local/share}/icons/hicolor/SIZExSIZE/apps/gravity-lanes.png

  --uninstall   take those files out again (your progress and settings stay where they are)
  --allow-root  install into root's own home even so (without it the script refuses to run as root)
  --help        this text

Your progress and settings are not part of the game's files: they live in
${XDG_CONFIG_HOME:-~/.config}/gravity-lanes/settings.json and neither install nor uninstall touches them.
EOF
}

# One line of output, printed as it is (echo would read backslashes in a path as escapes).
say() {
  printf '%s\n' "$1"
}

fail() {
  printf 'install.sh: %s\n' "$1" >&2
  exit 1
}

uninstall=0
allow_root=0
for arg in "$@"; do
  case $arg in
    --uninstall) uninstall=1 ;;
    --allow-root) allow_root=1 ;;
    --help | -h) usage; exit 0 ;;
    *) printf 'install.sh: unknown option: %s\n' "$arg" >&2; usage >&2; exit 2 ;;
  esac
done

if [ "$(id -u)" = 0 ] && [ "$allow_root" = 0 ]; then
  fail "this installs the game for one user, under their home: run it as that user, not as root (or pass --allow-root to install into root's own home)"
fi

newline='
'
# An absolute path without a line break, or nothing.
absolute() {
  case $1 in
    *"$newline"*) ;;
    /*) printf '%s' "$1" ;;
  esac
}

home=$(absolute "${HOME:-}")
[ -n "$home" ] || fail "HOME is not set to an absolute path: there is no home to install into"
home=${home%/}
# The XDG rules: a relative or empty XDG_DATA_HOME (or XDG_CONFIG_HOME) is ignored.
data=$(absolute "${XDG_DATA_HOME:-}")
data=${data%/}
[ -n "$data" ] || data=$home/.local/share
config=$(absolute "${XDG_CONFIG_HOME:-}")
config=${config%/}
[ -n "$config" ] || config=$home/.config

here=$(cd "$(dirname "$0")" && pwd -P)
app=$data/$name
bin=$home/.local/bin
launcher=$bin/$name
applications=$data/applications
entry=$applications/$name.desktop
icons=$data/icons/hicolor
# Every file the install puts in place, one absolute path a line: what --uninstall takes out.
manifest=$app/installed-files
settings=$config/$name/settings.json

# A program found in an absolute folder on PATH (never the current folder, never this archive's folder).
find_tool() {
  found=
  saved_ifs=$IFS
  IFS=:
  set -f
  for dir in $PATH; do
    case $dir in /*) ;; *) continue ;; esac
    [ "$(cd "$dir" 2>/dev/null && pwd -P)" = "$here" ] && continue
    if [ -f "$dir/$1" ] && [ -x "$dir/$1" ]; then
      found=$dir/$1
      break
    fi
  done
  set +f
  IFS=$saved_ifs
  [ -n "$found" ] && printf '%s\n' "$found"
}

# The desktop's menu and icon caches, refreshed where the desktop keeps them.
refresh_caches() {
  if tool=$(find_tool update-desktop-database) && [ -d "$applications" ]; then
    "$tool" -q "$applications" >/dev/null 2>&1 || true
  fi
  # An icon cache that is there must be kept fresh; where there is none, the icons are found without one.
  if tool=$(find_tool gtk-update-icon-cache) && [ -f "$icons/icon-theme.cache" ]; then
    "$tool" -q -t -f "$icons" >/dev/null 2>&1 || true
  fi
}

# True when a path is one the install may own: inside the game's folder, or one of its few files elsewhere.
owned() {
  case $1 in
    "$app"/*) return 0 ;;
    "$launcher" | "$entry") return 0 ;;
    "$icons"/*/apps/"$name".png) return 0 ;;
  esac
  return 1
}

remove_installed() {
  [ -f "$manifest" ] || return 1
  while IFS= read -r path; do
    if owned "$path" && { [ -f "$path" ] || [ -L "$path" ]; }; then
      rm -f -- "$path"
    fi
  done <"$manifest"
  rm -f -- "$manifest"
  # The game's own folders, deepest first, as far as they are empty now.
  find "$app" -depth -type d -exec rmdir {} \; 2>/dev/null || true
  return 0
}

# Copies one file into place (through a new name beside it, so a running copy is never written over) and records it.
put() {
  mkdir -p -- "$(dirname "$2")"
  cp -- "$1" "$2.new"
  mv -f -- "$2.new" "$2"
  printf '%s\n' "$2" >>"$manifest"
}

# A path as one argument of a desktop entry's Exec line: quoted, with the entry's own escapes.
exec_argument() {
  printf '"%s"' "$(printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g')" | sed -e 's/%/%%/g' -e 's/\\/\\\\/g'
}

# A path as a word of a shell script: single-quoted.
shell_word() {
  printf "'%s'" "$(printf '%s' "$1" | sed -e "s/'/'\\\\''/g")"
}

if [ "$uninstall" = 1 ]; then
  if remove_installed; then
    refresh_caches
    say "Gravity Lanes is uninstalled: $app, $launcher, $entry and its icons are gone."
  else
    say "Gravity Lanes is not installed under $app (no list of installed files there): nothing to take out."
  fi
  say "Your progress and settings stay in $settings (delete $config/$name to forget them)."
  exit 0
fi

if [ "$(cd "$app" 2>/dev/null && pwd -P)" = "$here" ]; then
  fail "this is the installed copy of the game: to install, run the install.sh of a newly unpacked archive; to take the game out, add --uninstall"
fi
for part in "$name" "$name.desktop" icons/hicolor; do
  [ -e "$here/$part" ] || fail "$here/$part is missing: run this script from the unpacked archive"
done
if { [ -e "$launcher" ] || [ -L "$launcher" ]; } && ! grep -qxF -- "$launcher" "$manifest" 2>/dev/null; then
  fail "$launcher is there already and is not from this game: move it away first"
fi

# An earlier install goes first, so no file of an older version stays behind.
remove_installed || true
mkdir -p -- "$app"
: >"$manifest"

# The game's folder: everything in the archive but the menu entry and the icons, which go to the desktop's places.
(cd "$here" && find . -type f ! -path './icons/*' ! -name "$name.desktop") | while IFS= read -r file; do
  put "$here/${file#./}" "$app/${file#./}"
done
chmod +x "$app/$name"

mkdir -p -- "$bin"
printf '#!/bin/sh\nexec %s "$@"\n' "$(shell_word "$app/$name")" >"$launcher.new"
chmod 755 "$launcher.new"
mv -f -- "$launcher.new" "$launcher"
printf '%s\n' "$launcher" >>"$manifest"

mkdir -p -- "$applications"
exec_line=$(exec_argument "$app/$name")
# The entry as it is in the archive, its Exec line naming the installed game by its full path.
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=*) printf 'Exec=%s\n' "$exec_line" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/$name.desktop" >"$entry.new"
mv -f -- "$entry.new" "$entry"
printf '%s\n' "$entry" >>"$manifest"

for picture in "$here"/icons/hicolor/*/apps/"$name.png"; do
  [ -f "$picture" ] || continue
  size=$(basename "$(dirname "$(dirname "$picture")")")
  put "$picture" "$icons/$size/apps/$name.png"
done

refresh_caches

say "Gravity Lanes is installed in $app."
say "Start it from your desktop's menu (Games), or with: $launcher"
case ":${PATH:-}:" in
  *":$bin:"*) ;;
  *) say "($bin is not on your PATH: add it there to start the game as plain gravity-lanes.)" ;;
esac
say "Your progress and settings live in $settings."
say "To take the game out again: $app/install.sh --uninstall"
