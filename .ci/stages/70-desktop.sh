# The desktop in a landscape window (1280 x 800), from the keyboard only: the app writes where each piece of a
# shipped level goes and the keys that put it there ("keys ..." in its --print-solution plan); every one of them
# is pressed with xdotool (key down, a short hold, key up: a press and release within one frame is lost), no
# mouse at all, until the level-complete popup shows. Then a second start on the same data folder without
# --size must open the window at the size it had, with the game's icon. Keeps artifacts/screenshots/
# landscape-game.png (the board and the tray side by side), keyboard-focus.png (the focus ring on a tray piece)
# and landscape-popup.png (the popup over the finished board).

# desktop_play OUT LEVEL: the level played by keys in a 1280 x 800 window; leaves OUT/shots/*.png and OUT/focus.png.
desktop_play() {
  local out=$1 level=$2 app wid k keys
  POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$out/data" --no-ads \
    --size 1280x800 --level "$level" --print-solution "$out/plan.txt" --shots "$out/shots" >"$out/app.log" 2>&1 &
  app=$!
  await_file "$out/plan.txt" "$app" || { echo "desktop: the app ended before it wrote its plan" >&2; return 1; }
  keys="$(sed -n 's/^keys //p' "$out/plan.txt")"
  [[ -n "$keys" ]] || { echo "desktop: the plan has no keys" >&2; cat "$out/plan.txt" >&2; return 1; }
  wid="$(window_of "$app")" || { echo "desktop: no Polyfit window" >&2; return 1; }
  xdotool windowactivate --sync "$wid" 2>/dev/null || xdotool windowfocus --sync "$wid" || true
  sleep 0.5
  echo "desktop: window $(xdotool getwindowgeometry "$wid" | sed -n 's/.*Geometry: //p'), keys: $keys"
  set -- $keys
  # The first key is Tab: the ring goes onto the first tray piece; that moment is the focus screenshot.
  layout_key "$1"
  shift
  sleep 0.4
  import -window "$wid" "$out/focus.png" || { echo "desktop: no focus screenshot" >&2; return 1; }
  for k in "$@"; do
    layout_key "$k"
  done
  await_file "$out/shots/after.png" "$app" 10 || { echo "desktop: the keys did not complete the level (no popup)" >&2; return 1; }
  # Escape closes the popup, goes home and quits.
  LAYOUT_APP=$app LAYOUT_TAG=desktop layout_quit 4 0.7
}

# desktop_reopen OUT: a start without --size on the same data folder; prints the window's geometry and icon size.
desktop_reopen() {
  local out=$1 app wid
  POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$out/data" --no-ads \
    --smoke 6 >"$out/app-again.log" 2>&1 &
  app=$!
  wid="$(window_of "$app")" || { wait "$app"; return 1; }
  sleep 1
  echo "geometry $(xdotool getwindowgeometry "$wid" | sed -n 's/.*Geometry: //p')"
  if command -v xprop >/dev/null; then
    local icon
    icon="$(xprop -id "$wid" _NET_WM_ICON | sed -n 's/.*Icon (\([0-9]* x [0-9]*\)).*/\1/p' | head -n 1)"
    echo "icon ${icon:-none}"
  fi
  wait "$app"
}

desktop_stage() {
  step "The desktop: a landscape window played from the keyboard only (xdotool keys), its size kept"
  local out="$ARTIFACTS/desktop" report geometry icon
  fresh_dir "$out"
  command -v import >/dev/null || fail "desktop: ImageMagick's import is not installed"
  if ! (desktop_play "$out" squares-1:3); then
    log_tail 30 "$out/app.log"
    fail "desktop: the level was not solved from the keyboard (log: $out/app.log)"
  fi
  echo "desktop: level squares-1:3 solved with key presses only"
  cp "$out/shots/before.png" "$SCREENSHOTS/landscape-game.png"
  cp "$out/focus.png" "$SCREENSHOTS/keyboard-focus.png"
  cp "$out/shots/after.png" "$SCREENSHOTS/landscape-popup.png"
  for shot in landscape-game keyboard-focus landscape-popup; do
    check_screenshot "$SCREENSHOTS/$shot.png"
  done
  [[ "$("$(image_magick)" "$SCREENSHOTS/landscape-game.png" -format '%wx%h' info:)" == 1280x800 ]] \
    || fail "desktop: landscape-game.png is not 1280x800"
  cmp -s "$SCREENSHOTS/landscape-game.png" "$SCREENSHOTS/keyboard-focus.png" && fail "desktop: the focus ring changed nothing on screen"

  if ! report="$(desktop_reopen "$out")"; then
    log_tail 30 "$out/app-again.log"
    fail "desktop: the second start failed (log: $out/app-again.log)"
  fi
  geometry="$(sed -n 's/^geometry //p' <<<"$report")"
  [[ "$geometry" == 1280x800 ]] || fail "desktop: the second start opened at '$geometry', not at the kept 1280x800"
  icon="$(sed -n 's/^icon //p' <<<"$report")"
  [[ "$icon" != none ]] || fail "desktop: the window has no icon"
  if [[ -n "$icon" ]]; then
    echo "desktop: reopened at $geometry with a $icon icon"
  else
    echo "desktop: reopened at $geometry (no xprop here to read the icon)"
  fi
}

desktop_stage
