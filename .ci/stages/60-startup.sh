# The start-up as a player sees it, in the window: the app opens on its default scene, the splash shows its
# progress, the launch ad (an app-open house ad) comes over it, its close button is clicked with the mouse once it
# appears, and the home screen follows. The shipped configuration with a copy of app-open.json that fills every
# load, never fails a show, lets the ad close after 2 s and puts the launch deadline out of the way. The layout
# file of --print-layout says what shows and where the buttons are. Keeps artifacts/screenshots/splash.png,
# app-open.png and home-after-ad.png.

# startup_await PATTERN...: waits for a layout newer than the last one taken that matches every pattern.
startup_await() {
  local i n p ok
  for i in $(seq 1 600); do
    if [[ -s "$STARTUP_LAYOUT" ]]; then
      STARTUP_TEXT="$(cat "$STARTUP_LAYOUT")"
      n="$(sed -n 's/^layout //p' <<<"$STARTUP_TEXT" | head -n 1)"
      if [[ -n "$n" ]] && ((n > STARTUP_SEEN)); then
        ok=1
        for p in "$@"; do grep -qE -- "$p" <<<"$STARTUP_TEXT" || { ok=0; break; }; done
        if ((ok)); then STARTUP_SEEN=$n; return 0; fi
      fi
    fi
    kill -0 "$STARTUP_APP" 2>/dev/null || { echo "startup: the app ended while waiting for: $*" >&2; return 1; }
    sleep 0.1
  done
  echo "startup: no layout with: $* (last one:)" >&2
  cat "$STARTUP_LAYOUT" >&2 || true
  return 1
}

# startup_keep NAME: the taken layout's screenshot as $STARTUP_OUT/NAME.png.
startup_keep() {
  local shot i
  shot="$(sed -n 's/^shot //p' <<<"$STARTUP_TEXT")"
  for i in $(seq 1 50); do
    [[ -s "$shot" ]] && break
    sleep 0.1
  done
  [[ -n "$shot" && -s "$shot" ]] || { echo "startup: the layout has no screenshot for $1" >&2; return 1; }
  cp "$shot" "$STARTUP_OUT/$1.png"
}

# startup_click NAME: the button NAME of the taken layout, pressed and released (held 50 ms).
startup_click() {
  local x y
  read -r x y < <(awk -v n="$1" '$1 == "button" && $2 == n { print $3, $4; exit }' <<<"$STARTUP_TEXT")
  [[ -n "$x" ]] || { echo "startup: no button $1 on screen" >&2; grep '^button' <<<"$STARTUP_TEXT" >&2; return 1; }
  xdotool mousemove --window "$STARTUP_WID" "$x" "$y"
  sleep 0.08
  xdotool mousedown 1
  sleep 0.05
  xdotool mouseup 1
  sleep 0.1
}

startup_drive() {
  local i
  POLYFIT_ADS=on POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$STARTUP_OUT/data" \
    --config-dir "$STARTUP_OUT/config" --print-layout "$STARTUP_LAYOUT" --shots "$STARTUP_OUT/shots" >"$STARTUP_OUT/app.log" 2>&1 &
  STARTUP_APP=$!
  STARTUP_WID=""
  for i in $(seq 1 300); do
    STARTUP_WID="$(xdotool search --onlyvisible --name '^Polyfit$' 2>/dev/null | head -n 1 || true)"
    [[ -n "$STARTUP_WID" ]] && break
    kill -0 "$STARTUP_APP" 2>/dev/null || break
    sleep 0.1
  done
  [[ -n "$STARTUP_WID" ]] || { echo "startup: no Polyfit window" >&2; return 1; }

  startup_await '^screen splash$' '^ad none$' || return 1
  startup_keep splash || return 1
  startup_await '^screen splash$' '^ad appopen$' '^button call_to_action ' || return 1
  startup_keep app-open || return 1
  startup_await '^ad appopen$' '^button close_button ' || return 1
  startup_click close_button
  startup_await '^screen main$' '^popup none$' '^ad none$' '^button play_button ' || return 1
  startup_keep home-after-ad || return 1
  grep -q '^App open ad full screen content closed\.$' "$STARTUP_OUT/app.log" || { echo "startup: the close did not reach the controller" >&2; return 1; }
  grep -q '^_game start$' "$STARTUP_OUT/app.log" || { echo "startup: the ad controller did not hear that the game started" >&2; return 1; }
  if grep -q '^The launch deadline' "$STARTUP_OUT/app.log"; then echo "startup: the deadline, not the ad, opened the game" >&2; return 1; fi
  xdotool keydown Escape
  sleep 0.04
  xdotool keyup Escape
  for i in $(seq 1 100); do
    kill -0 "$STARTUP_APP" 2>/dev/null || break
    sleep 0.1
  done
  if kill -0 "$STARTUP_APP" 2>/dev/null; then
    echo "startup: the app did not quit on Escape at home" >&2
    kill "$STARTUP_APP" 2>/dev/null || true
    return 1
  fi
  wait "$STARTUP_APP" || return 1
  echo "startup: splash, launch ad closed by its button, home screen"
}

startup_stage() {
  step "Start-up in a window: splash, launch ad closed by mouse, home screen (xdotool)"
  local out="$ARTIFACTS/startup" shot
  rm -rf "$out"
  mkdir -p "$out/config"
  cp "$ROOT"/assets/config/*.json "$out/config/"
  # The shipped unit id, with a service that always fills and a close button after 2 s.
  sed -n 's/.*"adUnitId": *"\([^"]*\)".*/\1/p' "$ROOT/assets/config/app-open.json" >"$out/unit"
  [[ -s "$out/unit" ]] || fail "startup: no adUnitId in assets/config/app-open.json"
  cat >"$out/config/app-open.json" <<EOF
{
  "adUnitId": "$(cat "$out/unit")",
  "launchDeadlineSeconds": 60,
  "service": {"seed": 1, "initDelaySeconds": 1.5, "loadDelaySeconds": {"min": 0.5, "max": 0.8}, "fillRate": 1,
    "displayFailRate": 0, "closeAfterSeconds": 2, "failureScript": []}
}
EOF
  if ! xvfb-run -a -s "-screen 0 1280x1024x24" bash -c \
      "ROOT='$ROOT'; STARTUP_OUT='$out'; STARTUP_LAYOUT='$out/layout.txt'; STARTUP_SEEN=0;
       $(declare -f startup_await startup_keep startup_click startup_drive); startup_drive"; then
    grep -v '^ALSA lib' "$out/app.log" | tail -n 40 >&2 || true
    fail "the start-up run failed (log: $out/app.log)"
  fi
  grep -E '^\[StartupLoader\]|^Showing app open ad|^\[DesktopAppOpenAds\] Showing|^App open ad full screen' "$out/app.log" || true
  for shot in splash app-open home-after-ad; do
    cp "$out/$shot.png" "$SCREENSHOTS/$shot.png" || fail "startup: no $shot screenshot"
    check_screenshot "$SCREENSHOTS/$shot.png"
  done
  cmp -s "$SCREENSHOTS/splash.png" "$SCREENSHOTS/app-open.png" && fail "startup: the launch ad did not change the picture"
  return 0
}

startup_stage
