# The board's motions as a player sees them, in the window at 540 x 960 and at 1280 x 800: H shows a hint (its
# outline over the board, its tray piece pulsing), a piece let go above the grid flies back to the tray, then every
# piece is dragged onto its place with the mouse (each settles into its cells) and the finished board shines before
# the level-complete popup. The app's --shots folder catches each motion in the middle. Keeps artifacts/screenshots/
# drop-snap.png, return-flight.png, board-sweep.png, hint-outline.png and the same with -landscape.

# layout_await_for SECONDS PATTERN...: layout_await with a deadline of its own; false (quietly) when it passes.
layout_await_for() {
  local seconds=$1
  shift
  local i n p ok
  for i in $(seq 1 $((seconds * 10))); do
    if [[ -s "$LAYOUT" ]]; then
      LAYOUT_TEXT="$(cat "$LAYOUT")"
      n="$(sed -n 's/^layout //p' <<<"$LAYOUT_TEXT" | head -n 1)"
      if [[ -n "$n" ]] && ((n > LAYOUT_SEEN)); then
        ok=1
        for p in "$@"; do grep -qE -- "$p" <<<"$LAYOUT_TEXT" || { ok=0; break; }; done
        if ((ok)); then LAYOUT_SEEN=$n; return 0; fi
      fi
    fi
    sleep 0.1
  done
  return 1
}

feel_drive() {
  local x y
  POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$FEEL_OUT/data" --no-ads \
    --size "$FEEL_SIZE" --level squares-1:3 --print-layout "$LAYOUT" --shots "$FEEL_OUT/shots" >"$FEEL_OUT/app.log" 2>&1 &
  LAYOUT_APP=$!
  layout_window || return 1
  xdotool windowactivate --sync "$LAYOUT_WID" 2>/dev/null || xdotool windowfocus --sync "$LAYOUT_WID" || true
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1

  # H, until the hint is paid for (a key pressed while the window is still taking the focus is lost).
  local try
  for try in 1 2 3; do
    xdotool windowfocus --sync "$LAYOUT_WID" 2>/dev/null || true
    layout_key h
    if layout_await_for 4 '^screen game$' '^popup none$' '^coins 100$' '^piece '; then break; fi
    ((try < 3)) || { echo "feel: H gave no hint" >&2; return 1; }
  done

  # The first piece dragged to just under the top of the window, off the grid, and let go there.
  read -r x y < <(awk '$1 == "piece" { print $3, $4; exit }' <<<"$LAYOUT_TEXT")
  drag_piece "$LAYOUT_WID" "$x" "$y" "$x" 70
  sleep 0.5

  # The same piece let go a little off its place, as a hand does: it settles into its cells.
  local px py tx ty
  read -r px py tx ty < <(awk '$1 == "piece" { print $3, $4, $5, $6; exit }' <<<"$LAYOUT_TEXT")
  drag_piece "$LAYOUT_WID" "$px" "$py" $((tx + 22)) $((ty - 18))
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1

  layout_play || return 1
  layout_await '^popup level_complete$' || { echo "feel: the level was not completed by mouse" >&2; return 1; }
  kill "$LAYOUT_APP" 2>/dev/null || true
  wait "$LAYOUT_APP" 2>/dev/null || true
  return 0
}

feel_run() {
  FEEL_OUT=$out FEEL_SIZE=$size layout_run feel "$out" "feel at $size" feel_drive
  keep_shots "$out/shots" "$suffix" drop-snap return-flight board-sweep hint-outline
}

feel_stage() {
  step "Board feel in a window: a hint, a flight back, pieces settling, the finished board's shine (portrait and landscape)"
  each_size feel feel_run
}

feel_stage
