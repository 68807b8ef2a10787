# The daily puzzle by mouse in the window: home → the Daily button (once the level is made in the background) →
# today's level on the game screen, photographed → played to the level-complete popup → back home, where the
# button is ready again. Keeps artifacts/screenshots/daily.png (the daily level open) and daily-home.png (the
# home screen with the button). The app's --print-layout file says where each button is; --shots keeps a picture
# of each settled layout. DAILY_SIZE=WxH runs it in a window of another size.

# daily_drive OUT: the app with its layout file in OUT, driven by the layout helpers of .ci/run.
daily_drive() {
  local i
  LAYOUT_OUT=$1 LAYOUT_TAG=daily LAYOUT=$1/layout.txt LAYOUT_SEEN=0
  POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$1/data" \
    --print-layout "$LAYOUT" --shots "$1/shots" ${DAILY_SIZE:+--size "$DAILY_SIZE"} >"$1/app.log" 2>&1 &
  LAYOUT_APP=$!
  layout_window || return 1

  # The button is listed only once it can be pressed: the level is made by then.
  layout_await '^screen main$' '^popup none$' '^button daily_button ' || return 1
  layout_keep daily-home || return 1
  layout_click daily_button
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1
  layout_keep daily || return 1
  layout_play
  layout_await '^popup level_complete$' '^button back_button ' || return 1
  layout_click back_button
  layout_await '^screen main$' '^popup none$' '^button daily_button ' || return 1
  layout_quit 3
}

daily_puzzle() {
  step "The daily puzzle, by mouse in a window (xdotool)"
  local out="$ARTIFACTS/daily"
  fresh_dir "$out"
  if ! (daily_drive "$out"); then
    log_tail 30 "$out/app.log"
    fail "the daily puzzle run failed (log: $out/app.log)"
  fi
  grep -E 'DailyManager' "$out/data/polyfit.log" || true
  grep -q 'The daily puzzle of .* is ready' "$out/data/polyfit.log" || fail "daily: the log does not say the puzzle was made"
  echo "daily: opened today's level from the home screen and solved it"
  keep_shots "$out" "" daily-home daily
  cmp -s "$SCREENSHOTS/daily-home.png" "$SCREENSHOTS/daily.png" && fail "daily: the daily level looks like the home screen"
  return 0
}

daily_puzzle
