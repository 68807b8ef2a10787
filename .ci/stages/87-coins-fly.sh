# Won coins flying to the counter, in the window at 540 x 960 and at 1280 x 800: with a gift at every level, the
# level is played by mouse; the level-complete popup's gift box opens and its coins fly to the top bar's counter,
# which rolls up with a "+N". The app's --shots folder catches the coins mid-flight. Keeps artifacts/screenshots/
# coins-fly.png and coins-fly-landscape.png.

coins_fly_drive() {
  POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$COINS_OUT/data" --no-ads \
    --config-dir "$COINS_OUT/config" --size "$COINS_SIZE" --level squares-1:0 --print-layout "$LAYOUT" \
    --shots "$COINS_OUT/shots" >"$COINS_OUT/app.log" 2>&1 &
  LAYOUT_APP=$!
  layout_window || return 1
  xdotool windowactivate --sync "$LAYOUT_WID" 2>/dev/null || xdotool windowfocus --sync "$LAYOUT_WID" || true
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1
  layout_play || return 1
  layout_await '^popup level_complete$' || { echo "coins: the level was not completed by mouse" >&2; return 1; }

  # The gift box opens a few seconds after the popup; its coins fly once it is open.
  local i
  for i in $(seq 1 150); do
    [[ -s "$COINS_OUT/shots/coins-fly.png" ]] && break
    sleep 0.1
  done
  kill "$LAYOUT_APP" 2>/dev/null || true
  wait "$LAYOUT_APP" 2>/dev/null || true
  [[ -s "$COINS_OUT/shots/coins-fly.png" ]] || { echo "coins: no coins flew" >&2; return 1; }
}

coins_fly_run() {
  shipped_config "$out/config"
  sed -i 's/"numLevelsForGift": *[0-9]*/"numLevelsForGift": 1/' "$out/config/game.json"
  grep -q '"numLevelsForGift": 1' "$out/config/game.json" || fail "coins: could not set a gift at every level"
  COINS_OUT=$out COINS_SIZE=$size layout_run coins "$out" "coins at $size" coins_fly_drive
  keep_shots "$out/shots" "$suffix" coins-fly
}

coins_fly_stage() {
  step "Won coins fly to the counter in a window (portrait and landscape)"
  each_size coins-fly coins_fly_run
}

coins_fly_stage
