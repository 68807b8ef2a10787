# The Windows build from its zip (artifacts/packages/, made by stage 90), under Debian's Wine in Xvfb, on a fresh
# Wine prefix: a font put in the prefix's Windows\Fonts as arial.ttf (Liberation Sans, Arial's metrics) is found by
# the game's Windows font search, and the symbols Arial lacks (★ ✓ ↗) come from the symbol face every Windows has,
# seguisym.ttf (Segoe UI Symbol; DejaVu Sans stands in for it); the splash, then the home screen; a level played
# by mouse to the level-complete popup; the window's close request (WM_DELETE_WINDOW, sent over Xlib) ends the game
# with exit code 0; a second start finds the progress kept in %LOCALAPPDATA%\Polyfit of the prefix. Keeps
# wine-splash.png, wine-home.png and wine-complete.png.

WINE_PACKAGES=(wine64 python3-xlib fonts-liberation2 fonts-dejavu-core xdotool unzip)

# wine_start LOG [ARGS...]: the game in the prefix, from its own folder, with the layout and shots on.
wine_start() {
  local log=$1
  shift
  rm -f "$LAYOUT"
  LAYOUT_SEEN=0
  (cd "$WINE_GAME" && exec /usr/lib/wine/wine64 Polyfit.exe --print-layout "$LAYOUT" --shots "$WINE_OUT/shots-$(basename "$log" .log)" "$@") \
    >"$log" 2>&1 &
  LAYOUT_APP=$!
  layout_window
}

# wine_close: the close box's request to the window; the game must end by itself with exit code 0.
wine_close() {
  local i rc
  /usr/bin/python3 "$ROOT/.ci/close-window.py" "$LAYOUT_WID" || return 1
  for i in $(seq 1 150); do
    if ! kill -0 "$LAYOUT_APP" 2>/dev/null; then
      rc=0
      wait "$LAYOUT_APP" || rc=$?
      echo "wine: the game ended with exit code $rc after the close request"
      return "$rc"
    fi
    sleep 0.1
  done
  echo "wine: the game did not end after the close request" >&2
  kill "$LAYOUT_APP" 2>/dev/null || true
  return 1
}

# wine_keep NAME: the taken layout's screenshot, whose path the game wrote as a Windows one (Z:\ is /).
wine_keep() {
  local shot i
  shot="$(sed -n 's/^shot //p' <<<"$LAYOUT_TEXT" | tr -d '\r' | sed -e 's/^[Zz]://' -e 's|\\|/|g')"
  for i in $(seq 1 50); do
    [[ -s "$shot" ]] && break
    sleep 0.1
  done
  [[ -n "$shot" && -s "$shot" ]] || { echo "wine: the layout has no screenshot for $1" >&2; return 1; }
  cp "$shot" "$WINE_OUT/$1.png"
}

# wine_newer SECONDS: waits that long at most for a layout newer than the last one taken, and takes it.
wine_newer() {
  local i n
  for i in $(seq 1 $(($1 * 10))); do
    if [[ -s "$LAYOUT" ]]; then
      n="$(sed -n 's/^layout //p' "$LAYOUT" | head -n 1)"
      if [[ -n "$n" ]] && ((n > LAYOUT_SEEN)); then
        LAYOUT_TEXT="$(cat "$LAYOUT")"
        LAYOUT_SEEN=$n
        return 0
      fi
    fi
    sleep 0.1
  done
  return 1
}

# wine_play: drags the first piece the layout lists onto its place, again after each new layout, until the
# level-complete popup shows (a drag that Wine's pointer loses is simply made again).
wine_play() {
  local round kind n px py tx ty
  for round in $(seq 1 24); do
    grep -q '^popup level_complete$' <<<"$LAYOUT_TEXT" && return 0
    read -r kind n px py tx ty < <(grep -m1 '^piece ' <<<"$LAYOUT_TEXT") || { wine_newer 5; continue; }
    drag_piece "$LAYOUT_WID" "$px" "$py" "$tx" "$ty" 0.3
    wine_newer 6 || true
  done
  echo "wine: the level was not complete after $round drags" >&2
  return 1
}

wine_drive() {
  # The splash: the first moment of a start, photographed by a short smoke run.
  (cd "$WINE_GAME" && /usr/lib/wine/wine64 Polyfit.exe --smoke 0.05 --screenshot "$WINE_OUT/wine-splash.png") \
    >"$WINE_OUT/splash.log" 2>&1 || { echo "wine: the splash run failed" >&2; return 1; }
  grep -q '^\[Program\] Scene Startup built' "$WINE_OUT/splash.log" || { echo "wine: the splash run built no start-up scene" >&2; return 1; }
  wine_start "$WINE_OUT/app.log" || return 1
  layout_await '^screen main$' '^popup none$' '^button play_button ' || return 1
  wine_keep wine-home || return 1
  layout_click play_button
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1
  wine_play || return 1
  wine_keep wine-complete || return 1
  wine_close || return 1

  # The second start: the first pack shows the level completed in the first.
  wine_start "$WINE_OUT/app-again.log" || return 1
  layout_await '^screen main$' '^popup none$' '^button bundles_button ' || return 1
  layout_click bundles_button
  layout_await '^screen bundles$' '^bundle 0 ' '^button pack_[^ ]+ [0-9]+ [0-9]+ open 1 ' || return 1
  echo "wine: the second start shows the completed level: $(grep -m1 -E '^button pack_[^ ]+ [0-9]+ [0-9]+ open 1 ' <<<"$LAYOUT_TEXT")"
  wine_close
}

wine_stage() {
  step "Windows build under Wine (wine64, Xvfb)"
  local start=$SECONDS out="$ARTIFACTS/wine" zip version regular bold data fonts shot rc=0
  install_missing "${WINE_PACKAGES[@]}"
  zip="$(ls "$ARTIFACTS"/packages/Polyfit-*-win-x64.zip 2>/dev/null | head -n 1)"
  [[ -n "$zip" ]] || fail "wine: no Windows zip in artifacts/packages (stage 90 makes it)"
  rm -rf "$out"
  mkdir -p "$out/game"
  unzip -q "$zip" -d "$out/game"
  export WINEPREFIX="$out/prefix" WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
  /usr/lib/wine/wine64 wineboot -i >"$out/wineboot.log" 2>&1 || {
    tail -n 20 "$out/wineboot.log" >&2
    fail "wine: the prefix could not be made"
  }
  echo "wine: fresh prefix in $((SECONDS - start)) s"
  # A standard font under its standard name, as every Windows has one.
  regular=/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf
  bold=/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf
  fonts="$WINEPREFIX/drive_c/windows/Fonts"
  mkdir -p "$fonts"
  cp "$regular" "$fonts/arial.ttf"
  cp "$bold" "$fonts/arialbd.ttf"
  cp /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf "$fonts/seguisym.ttf"
  if ! (WINE_OUT=$out; WINE_GAME=$out/game/Polyfit; LAYOUT_OUT=$out; LAYOUT_TAG=wine; LAYOUT=$out/layout.txt; LAYOUT_SEEN=0;
         wine_drive); then
    rc=1
  fi
  /usr/lib/wine/wineserver -k 2>/dev/null || true
  data="$WINEPREFIX/drive_c/users/$(id -un)/AppData/Local/Polyfit"
  if ((rc)); then
    tail -n 30 "$out/app.log" "$out/app-again.log" 2>/dev/null | grep -v '^ALSA lib' >&2 || true
    fail "the Windows build under Wine failed (logs: $out/app.log, $out/app-again.log, $data/polyfit.log)"
  fi
  grep -h '\[RaylibHost\] Text font' "$out/app.log" || true
  grep -q "Text font: C:.windows.Fonts.arial\.ttf" "$out/app.log" \
    || fail "wine: the game did not draw with the prefix's Windows\\Fonts\\arial.ttf (log: $out/app.log)"
  grep -h '\[RaylibHost\] Glyph fallback' "$out/app.log" || true
  grep -q "Glyph fallback: .* from C:.windows.Fonts.seguisym\.ttf" "$out/app.log" \
    || fail "wine: the symbols Arial lacks were not taken from the prefix's Windows\\Fonts\\seguisym.ttf (log: $out/app.log)"
  [[ -s "$data/save.txt" ]] || fail "wine: no save.txt in the prefix's %LOCALAPPDATA%\\Polyfit ($data)"
  echo "wine: progress kept in $data"
  keep_shots "$out" "" wine-splash wine-home wine-complete
  cmp -s "$out/wine-home.png" "$out/wine-complete.png" && fail "wine: the level-complete picture is the home screen"
  cmp -s "$out/wine-splash.png" "$out/wine-home.png" && fail "wine: the splash picture is the home screen"
  echo "wine stage: $((SECONDS - start)) s"
}

wine_stage
