# The screens around the board as a new player meets them, in the window at 540 x 960 and at 1280 x 800, from a
# fresh data folder: the bundle screen's pack rows, each with a picture of its own first board; a pack's level list
# with the "you are here" ring on level 1; level 1 played by mouse; back on the list the ring has moved on to
# level 2. Level 1, on this first start, shows the lesson (the run asks for it with POLYFIT_TUTORIAL=on although the
# device's questions are off): a drawn hand dragging a tray piece to its place; after a piece is down, the next start
# goes without it. Keeps artifacts/screenshots/pack-pictures.png, level-list-current.png and tutorial.png, and the
# same with -landscape.

screens_drive() {
  POLYFIT_PROMPTS=off POLYFIT_TUTORIAL=on dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$SCREENS_OUT/data" --no-ads \
    --size "$SCREENS_SIZE" --print-layout "$LAYOUT" --shots "$SCREENS_OUT/shots" >"$SCREENS_OUT/app.log" 2>&1 &
  LAYOUT_APP=$!
  layout_window || return 1
  layout_await '^screen main$' '^popup none$' '^button bundles_button ' || return 1
  layout_click bundles_button
  layout_await '^screen bundles$' '^popup none$' '^bundle 0 [^ ]+$' '^button pack_' || return 1
  layout_keep pack-pictures || return 1

  local pack
  pack="$(awk '$1 == "button" && $2 ~ /^pack_/ && / open / { print $2; exit }' <<<"$LAYOUT_TEXT")"
  [[ -n "$pack" ]] || { echo "screens: no open pack on the first page" >&2; return 1; }
  SCREENS_PACK=${pack#pack_}
  layout_click "$pack"
  layout_await '^screen pack_levels$' '^button level_1 [0-9]+ [0-9]+ next playable ' || { echo "screens: level 1 of a fresh pack is not marked next" >&2; return 1; }
  [[ "$(grep -cE '^button level_[0-9]+ [0-9]+ [0-9]+ next ' <<<"$LAYOUT_TEXT")" == 1 ]] || { echo "screens: more than one level marked next" >&2; return 1; }

  layout_click level_1
  layout_await '^screen game$' '^popup none$' '^piece ' '^tutorial hand$' || { echo "screens: no lesson on a first start" >&2; return 1; }
  local i
  for i in $(seq 1 100); do
    [[ -s "$SCREENS_OUT/shots/tutorial.png" ]] && break
    sleep 0.1
  done
  cp "$SCREENS_OUT/shots/tutorial.png" "$SCREENS_OUT/tutorial.png" || { echo "screens: the hand was never caught dragging" >&2; return 1; }
  layout_play || return 1
  layout_await '^popup level_complete$' || { echo "screens: level 1 was not completed by mouse" >&2; return 1; }
  layout_key Escape
  layout_await '^screen game$' '^popup none$' '^button back_button ' || return 1
  layout_click back_button
  layout_await '^screen pack_levels$' '^popup none$' '^button level_1 [0-9]+ [0-9]+ completed ' '^button level_2 [0-9]+ [0-9]+ next playable ' \
    || { echo "screens: after level 1 the mark did not move on to level 2" >&2; return 1; }
  [[ "$(grep -cE '^button level_[0-9]+ [0-9]+ [0-9]+ next ' <<<"$LAYOUT_TEXT")" == 1 ]] || { echo "screens: more than one level marked next" >&2; return 1; }
  layout_keep level-list-current || return 1
  kill "$LAYOUT_APP" 2>/dev/null || true
  wait "$LAYOUT_APP" 2>/dev/null || true

  # The next start of the same player: level 2 plays without the lesson.
  POLYFIT_PROMPTS=off POLYFIT_TUTORIAL=on dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$SCREENS_OUT/data" --no-ads \
    --size "$SCREENS_SIZE" --print-layout "$LAYOUT" --level "$SCREENS_PACK:1" >>"$SCREENS_OUT/app.log" 2>&1 &
  LAYOUT_APP=$!
  LAYOUT_SEEN=0
  layout_window || return 1
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1
  sleep 1.5
  LAYOUT_WAIT=20 layout_await '^screen game$' '^popup none$' '^piece ' 2>/dev/null || true
  ! grep -q '^tutorial ' <<<"$LAYOUT_TEXT" || { echo "screens: the lesson came back after a piece was put down" >&2; return 1; }
  kill "$LAYOUT_APP" 2>/dev/null || true
  wait "$LAYOUT_APP" 2>/dev/null || true
  return 0
}

screens_run() {
  SCREENS_OUT=$out SCREENS_SIZE=$size layout_run screens "$out" "screens at $size" screens_drive
  keep_shots "$out" "$suffix" pack-pictures level-list-current tutorial
}

feel_screens_stage() {
  step "Screens in a window: pack pictures, the level list's next-level ring, the first level's lesson (portrait and landscape)"
  each_size feel-screens screens_run
}

feel_screens_stage
