#!/usr/bin/env bash
# Random input for the real window, sent through the X server with xdotool: clicks anywhere (off the window
# too), drags, the mouse wheel and back button, the game's keys, and window sizes. Every 50 events the game
# must still be running and still drawing (two pictures of its window a second apart differ: the stars
# twinkle), else the run fails with the seed, the event and the last events before it.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" bash tests/window-monkey.sh --seed N --events N --game DLL [--out DIR] [--min WxH] [--patience S]
#
# --game  the built game (gravity-lanes.dll, run with dotnet); --out  where the game's log and the last
# picture go (default: a temporary folder, kept); --min  the smallest window size tried (default 360x640);
# --patience  the seconds the window has to show that it still draws (default 1).
# The game's settings live in a temporary configuration folder, removed at the end: no real settings are touched.
# A game that quits (Escape twice) is started again; a game that stops any other way fails the run.
set -u

seed=1 events=1000 game="" out="" min="360x640" patience=1
while [ $# -gt 0 ]; do
  case "$1" in
    --seed) seed="$2"; shift 2 ;;
    --events) events="$2"; shift 2 ;;
    --game) game="$2"; shift 2 ;;
    --out) out="$2"; shift 2 ;;
    --min) min="$2"; shift 2 ;;
    --patience) patience="$2"; shift 2 ;;
    *) echo "window-monkey: unknown argument '$1'" >&2; exit 2 ;;
  esac
done
[ -f "$game" ] || { echo "window-monkey: --game: the built game gravity-lanes.dll is needed" >&2; exit 2; }
[ -n "${DISPLAY:-}" ] || { echo "window-monkey: no display: run it under xvfb-run" >&2; exit 2; }
minw=${min%x*} minh=${min#*x}
dotnet=$(command -v dotnet) xdotool=$(command -v xdotool) import=$(command -v import || true)
[ -n "$xdotool" ] || { echo "window-monkey: xdotool is needed" >&2; exit 2; }
[ -n "$out" ] || out=$(mktemp -d -t gravity-lanes-window-monkey-XXXXXX)
mkdir -p "$out"
out=$(realpath "$out") game=$(realpath "$game")
config=$(mktemp -d -t gravity-lanes-config-XXXXXX)
log="$out/game.log"
: >"$log"
pid="" win="" starts=0 quits=0 checks=0
recent=()

# The game's process is there and has not ended (an ended child stays a zombie until it is waited for).
running() { local state; state=$(awk '{print $3}' "/proc/$pid/stat" 2>/dev/null) && [ "$state" != Z ]; }

cleanup() { [ -n "$pid" ] && kill "$pid" 2>/dev/null; wait 2>/dev/null; rm -rf "$config"; }
trap cleanup EXIT

fail() {
  echo "window-monkey: failure at event $1 (seed $seed): $2"
  echo "the last events:"
  printf '  %s\n' "${recent[@]}"
  echo "the game's log ends:"
  tail -n 15 "$log" | sed 's/^/  /'
  echo "again: bash tests/window-monkey.sh --seed $seed --events $1 --game $game --min $min --patience $patience"
  exit 1
}

start_game() {
  # Started in the run's own folder, whatever folder the script was started from.
  (cd "$out" && XDG_CONFIG_HOME="$config" exec "$dotnet" "$game" --size 600x1000) >>"$log" 2>&1 &
  pid=$!
  starts=$((starts + 1))
  win=""
  for _ in $(seq 1 300); do
    win=$("$xdotool" search --name '^Gravity Lanes$' 2>/dev/null | head -n 1)
    [ -n "$win" ] && break
    running || break
    sleep 0.1
  done
  [ -n "$win" ] || fail "$1" "the window did not open"
  # Away from the screen's corner, so that presses beside the window on every side are there to make.
  "$xdotool" windowmove "$win" 80 40 2>/dev/null
  sleep 0.5
}

# The game is gone: a quit asked for by the player (exit 0) starts it again; anything else is a failure.
gone() {
  wait "$pid"
  local code=$?
  pid=""
  [ "$code" -eq 0 ] || fail "$1" "the game stopped with exit $code"
  quits=$((quits + 1))
  start_game "$1"
}

# Two pictures of the window within a second differ while the game draws; without ImageMagick, the game's
# processor time must move on.
alive() {
  running || return 1
  timeout 1 "$xdotool" getwindowname "$win" >/dev/null 2>&1 || return 1
  if [ -n "$import" ]; then
    timeout 2 "$import" -window "$win" "$out/a.png" 2>/dev/null || return 1
    for _ in $(seq 1 $((patience * 4))); do
      sleep 0.25
      timeout 2 "$import" -window "$win" "$out/b.png" 2>/dev/null || return 1
      cmp -s "$out/a.png" "$out/b.png" || return 0
    done
    return 1
  fi
  local before after
  before=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  sleep "$patience"
  after=$(awk '{print $14 + $15}' "/proc/$pid/stat" 2>/dev/null) || return 1
  [ "$after" -gt "$before" ]
}

# Escape is Back: twice within two seconds quits, so it comes less often than the other keys.
keys=(z y r h m Return space Left Right Up Down F11 alt+Return ctrl+z ctrl+y Tab BackSpace q 1 KP_Enter)
geometry() { eval "$("$xdotool" getwindowgeometry --shell "$win" 2>/dev/null)"; }
# A point given in the window's pixels (off it too, within the screen) as a point of the screen.
at() { local ax=$((X + $1)) ay=$((Y + $2)); echo "$((ax < 0 ? 0 : ax)) $((ay < 0 ? 0 : ay))"; }

RANDOM=$seed
echo "window-monkey: seed $seed, $events events"
start_game 0
X=0 Y=0 WIDTH=600 HEIGHT=1000
for ((i = 1; i <= events; i++)); do
  running || gone "$i"
  x=$((RANDOM % (WIDTH + 80) - 40)) y=$((RANDOM % (HEIGHT + 80) - 40))
  case $((RANDOM % 20)) in
    0|1|2|3|4|5) e="click $x $y"; "$xdotool" mousemove $(at "$x" "$y") mousedown 1 mouseup 1 2>/dev/null ;;
    6|7) x2=$((RANDOM % WIDTH)) y2=$((RANDOM % HEIGHT)); e="drag $x $y $x2 $y2"
       "$xdotool" mousemove $(at "$x" "$y") mousedown 1 sleep 0.05 mousemove $(at $(((x + x2) / 2)) $(((y + y2) / 2))) \
         sleep 0.05 mousemove $(at "$x2" "$y2") mouseup 1 2>/dev/null ;;
    8) b=$((4 + RANDOM % 2)); e="wheel $b at $x $y"; "$xdotool" mousemove $(at "$x" "$y") mousedown "$b" mouseup "$b" 2>/dev/null ;;
    9) if ((RANDOM % 3 > 0)); then e="click $x $y"; "$xdotool" mousemove $(at "$x" "$y") mousedown 1 mouseup 1 2>/dev/null
       elif ((RANDOM % 4 == 0)); then e="back button"; "$xdotool" mousedown 8 mouseup 8 2>/dev/null
       else e="key Escape"; "$xdotool" key --window "$win" Escape 2>/dev/null; fi ;;
    10|11|12|13|14|15) k=${keys[$((RANDOM % ${#keys[@]}))]}; e="key $k"; "$xdotool" key --window "$win" "$k" 2>/dev/null ;;
    16) w=$((minw + RANDOM % (1920 - minw + 1))) h=$((minh + RANDOM % (1080 - minh + 1))); e="size ${w}x$h"
        "$xdotool" windowsize "$win" "$w" "$h" 2>/dev/null ;;
    17) e="wait"; sleep 0.3 ;;
    *) e="click $x $y twice"; "$xdotool" mousemove $(at "$x" "$y") click --repeat 2 --delay 60 1 2>/dev/null ;;
  esac
  recent+=("$i $e")
  ((${#recent[@]} > 60)) && recent=("${recent[@]:1}")
  sleep 0.02
  # The window's place and size change with a size event and with the whole-screen keys.
  case "$e" in size*|key\ F11|key\ alt+Return|key\ KP_Enter) geometry ;; esac
  if ((i % 50 == 0)); then
    running || gone "$i"
    alive || { running && fail "$i" "the window did not answer within $patience s"; gone "$i"; }
    checks=$((checks + 1))
  fi
done
running || gone "$events"
[ -n "$import" ] && timeout 5 "$import" -window root "$out/last.png" 2>/dev/null
echo "window-monkey: no failure: $events events, $starts starts ($quits quits), $checks checks that the window answered; the log and the last picture in $out"
