# The daily puzzle by mouse in the window: home → the Daily button (once the level is made in the background) →
# today's level on the game screen, photographed → played to the level-complete popup → back home, where the
# button is ready again. Keeps artifacts/screenshots/daily.png (the daily level open) and daily-home.png (the
# home screen with the button). The app's --print-layout file says where each button is; --shots keeps a picture
# of each settled layout. DAILY_SIZE=WxH runs it in a window of another size.

# daily_await PATTERN...: waits for a layout newer than the last one taken whose text matches every pattern.
daily_await() {
  local i n p ok
  for i in $(seq 1 400); do
    if [[ -s "$DAILY_LAYOUT" ]]; then
      DAILY_TEXT="$(cat "$DAILY_LAYOUT")"
      n="$(sed -n 's/^layout //p' <<<"$DAILY_TEXT" | head -n 1)"
      if [[ -n "$n" ]] && ((n > DAILY_SEEN)); then
        ok=1
        for p in "$@"; do grep -qE -- "$p" <<<"$DAILY_TEXT" || { ok=0; break; }; done
        if ((ok)); then DAILY_SEEN=$n; return 0; fi
      fi
    fi
    kill -0 "$DAILY_APP" 2>/dev/null || { echo "daily: the app ended while waiting for: $*" >&2; return 1; }
    sleep 0.1
  done
  echo "daily: no layout with: $* (last one:)" >&2
  cat "$DAILY_LAYOUT" >&2 || true
  return 1
}

# daily_keep NAME: copies the taken layout's screenshot to $DAILY_OUT/NAME.png.
daily_keep() {
  local shot
  shot="$(sed -n 's/^shot //p' <<<"$DAILY_TEXT")"
  [[ -s "$shot" ]] || { echo "daily: the layout has no screenshot for $1" >&2; return 1; }
  cp "$shot" "$DAILY_OUT/$1.png"
}

# daily_click NAME: presses and releases the button NAME of the taken layout, held 50 ms.
daily_click() {
  local x y
  read -r x y < <(awk -v n="$1" '$1 == "button" && $2 == n { print $3, $4; exit }' <<<"$DAILY_TEXT")
  [[ -n "$x" ]] || { echo "daily: no button $1 on screen" >&2; grep '^button' <<<"$DAILY_TEXT" >&2; return 1; }
  xdotool mousemove --window "$DAILY_WID" "$x" "$y"
  sleep 0.08
  xdotool mousedown 1
  sleep 0.05
  xdotool mouseup 1
  sleep 0.1
}

# daily_play: drags every piece of the taken game layout onto its place.
daily_play() {
  local kind n px py tx ty k steps=12
  grep -q '^piece ' <<<"$DAILY_TEXT" || { echo "daily: the game layout lists no pieces" >&2; return 1; }
  while read -r kind n px py tx ty; do
    [[ "$kind" == piece ]] || continue
    xdotool mousemove --window "$DAILY_WID" "$px" "$py"
    sleep 0.06
    xdotool mousedown 1
    sleep 0.04
    for k in $(seq 1 $steps); do
      xdotool mousemove --window "$DAILY_WID" $((px + (tx - px) * k / steps)) $((py + (ty - py) * k / steps))
      sleep 0.02
    done
    sleep 0.25
    xdotool mouseup 1
    sleep 0.3
  done <<<"$DAILY_TEXT"
}

daily_drive() {
  local i
  POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$DAILY_OUT/data" \
    --print-layout "$DAILY_LAYOUT" --shots "$DAILY_OUT/shots" "${DAILY_APP_ARGS[@]}" >"$DAILY_OUT/app.log" 2>&1 &
  DAILY_APP=$!
  DAILY_WID=""
  for i in $(seq 1 300); do
    DAILY_WID="$(xdotool search --onlyvisible --name '^Polyfit$' 2>/dev/null | head -n 1 || true)"
    [[ -n "$DAILY_WID" ]] && break
    kill -0 "$DAILY_APP" 2>/dev/null || break
    sleep 0.1
  done
  [[ -n "$DAILY_WID" ]] || { echo "daily: no Polyfit window" >&2; return 1; }

  # The button is listed only once it can be pressed: the level is made by then.
  daily_await '^screen main$' '^popup none$' '^button daily_button ' || return 1
  daily_keep daily-home || return 1
  daily_click daily_button
  daily_await '^screen game$' '^popup none$' '^piece ' || return 1
  daily_keep daily || return 1
  daily_play
  daily_await '^popup level_complete$' '^button back_button ' || return 1
  daily_click back_button
  daily_await '^screen main$' '^popup none$' '^button daily_button ' || return 1
  for i in 1 2 3; do
    kill -0 "$DAILY_APP" 2>/dev/null || break
    xdotool keydown Escape; sleep 0.04; xdotool keyup Escape
    sleep 0.8
  done
  for i in $(seq 1 100); do
    kill -0 "$DAILY_APP" 2>/dev/null || { wait "$DAILY_APP"; return $?; }
    sleep 0.1
  done
  echo "daily: the app did not quit on Escape at home" >&2
  kill "$DAILY_APP" 2>/dev/null || true
  return 1
}

daily_puzzle() {
  step "The daily puzzle, by mouse in a window (xdotool)"
  local out="$ARTIFACTS/daily" shot
  rm -rf "$out"
  mkdir -p "$out"
  if ! xvfb-run -a -s "-screen 0 1280x1024x24" bash -c \
      "ROOT='$ROOT'; DAILY_OUT='$out'; DAILY_LAYOUT='$out/layout.txt'; DAILY_APP_ARGS=(${DAILY_SIZE:+--size $DAILY_SIZE}); DAILY_SEEN=0;
       $(declare -f daily_await daily_keep daily_click daily_play daily_drive); daily_drive"; then
    grep -v '^ALSA lib' "$out/app.log" | tail -n 30 >&2 || true
    fail "the daily puzzle run failed (log: $out/app.log)"
  fi
  grep -E 'DailyManager' "$out/data/polyfit.log" || true
  grep -q 'The daily puzzle of .* is ready' "$out/data/polyfit.log" || fail "daily: the log does not say the puzzle was made"
  echo "daily: opened today's level from the home screen and solved it"
  for shot in daily-home daily; do
    [[ -s "$out/$shot.png" ]] || fail "daily: no $shot screenshot"
    cp "$out/$shot.png" "$SCREENSHOTS/$shot.png"
    check_screenshot "$SCREENSHOTS/$shot.png"
  done
  cmp -s "$SCREENSHOTS/daily-home.png" "$SCREENSHOTS/daily.png" && fail "daily: the daily level looks like the home screen"
  return 0
}

daily_puzzle
