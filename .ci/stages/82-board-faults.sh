# The board through what used to break it, in the window and by mouse and keys: a piece lifted by the keys (Tab,
# Return), then R; one piece dropped by mouse, taken back and given again by quick Ctrl+Z and Ctrl+Y at rest, three
# times; then every piece dragged onto its place with the mouse until the level-complete popup shows (a
# key lift cut short by R once left every later mouse drop hovering). Then, with the popup still open, the window is
# resized from 540 x 960 to 1280 x 800 and the board must lie inside its area: the layout file of --print-layout
# gives the boxes of the board, its grid, its tray and its drawn cells. Keeps artifacts/screenshots/
# board-after-reset.png, board-popup.png and board-popup-resized.png.

# board_boxes_fit: fails unless grid and tray lie inside the board and the drawn cells inside the grid, in the taken layout.
board_boxes_fit() {
  awk '
    $1 == "board" || $1 == "grid" || $1 == "tray" || $1 == "cells" { x[$1] = $2; y[$1] = $3; w[$1] = $4; h[$1] = $5; seen[$1] = 1 }
    function inside(a, b) { return x[a] >= x[b] - 1 && y[a] >= y[b] - 1 && x[a] + w[a] <= x[b] + w[b] + 1 && y[a] + h[a] <= y[b] + h[b] + 1 }
    END {
      if (!seen["board"] || !seen["grid"] || !seen["tray"] || !seen["cells"]) { print "the layout has no board boxes"; exit 1 }
      if (!inside("grid", "board")) { print "the grid lies outside the board"; exit 1 }
      if (!inside("tray", "board")) { print "the tray lies outside the board"; exit 1 }
      if (!inside("cells", "grid")) { print "the drawn cells lie outside the grid"; exit 1 }
      if (x["tray"] < x["grid"] + w["grid"] - 1 && y["tray"] < y["grid"] + h["grid"] - 1 && x["grid"] < x["tray"] + w["tray"] - 1 && y["grid"] < y["tray"] + h["tray"] - 1) {
        print "the grid and the tray overlap"; exit 1
      }
    }' <<<"$LAYOUT_TEXT"
}

board_faults_drive() {
  local size px py tx ty
  POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$BOARD_OUT/data" --no-ads \
    --size 540x960 --level squares-1:3 --print-layout "$LAYOUT" --shots "$BOARD_OUT/shots" >"$BOARD_OUT/app.log" 2>&1 &
  LAYOUT_APP=$!
  layout_window || return 1
  xdotool windowactivate --sync "$LAYOUT_WID" 2>/dev/null || xdotool windowfocus --sync "$LAYOUT_WID" || true
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1

  # A piece lifted by the keys, then R: the board is cleared with the lift in progress.
  layout_key Tab
  layout_key Return
  layout_await '^screen game$' '^lifted [0-9]+ keys$' || { echo "board: Tab and Return lifted no piece" >&2; return 1; }
  layout_key r
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1
  grep -q '^lifted ' <<<"$LAYOUT_TEXT" && { echo "board: R left a piece lifted" >&2; return 1; }
  layout_keep board-after-reset || return 1
  [[ "$(grep -c '^piece ' <<<"$LAYOUT_TEXT")" -ge 2 ]] || { echo "board: R did not put the pieces back in the tray" >&2; return 1; }

  # Undo and redo as quick chords at rest (Ctrl and the letter down and up within a few milliseconds, as a fast
  # hand or a script gives them): each must land, though the keys go up before the game looks at them.
  local first count
  first="$(grep -m 1 '^piece ' <<<"$LAYOUT_TEXT")"
  count="$(grep -c '^piece ' <<<"$LAYOUT_TEXT")"
  read -r _ _ px py tx ty <<<"$first"
  drag_piece "$LAYOUT_WID" "$px" "$py" "$tx" "$ty"
  layout_await "^piece " && [[ "$(grep -c '^piece ' <<<"$LAYOUT_TEXT")" == $((count - 1)) ]] \
    || { echo "board: the first mouse drop did not land" >&2; return 1; }
  for _ in 1 2 3; do
    sleep 1.5
    xdotool key --delay 1 ctrl+z
    LAYOUT_WAIT=100 layout_await "^piece " && [[ "$(grep -c '^piece ' <<<"$LAYOUT_TEXT")" == "$count" ]] \
      || { echo "board: a quick Ctrl+Z at rest was lost" >&2; return 1; }
    sleep 1.5
    xdotool key --delay 1 ctrl+y
    LAYOUT_WAIT=100 layout_await "^piece " && [[ "$(grep -c '^piece ' <<<"$LAYOUT_TEXT")" == $((count - 1)) ]] \
      || { echo "board: a quick Ctrl+Y at rest was lost" >&2; return 1; }
  done

  # Every piece by mouse, to the popup.
  layout_play || return 1
  layout_await '^popup level_complete$' || { echo "board: the mouse drops after a key lift and R did not complete the level" >&2; return 1; }
  layout_keep board-popup || return 1
  board_boxes_fit || return 1

  # The popup stays open while the window turns landscape; the board follows the new size inside its area.
  xdotool windowsize "$LAYOUT_WID" 1280 800
  layout_await '^popup level_complete$' '^board [0-9-]+ [0-9-]+ 1[0-9][0-9][0-9] ' || return 1
  size="$(xdotool getwindowgeometry "$LAYOUT_WID" | sed -n 's/.*Geometry: //p')"
  [[ "$size" == 1280x800 ]] || { echo "board: the window is $size, not 1280x800" >&2; return 1; }
  board_boxes_fit || return 1
  awk '$1 == "grid" { g = $2 + $4 } $1 == "tray" { t = $2 } END { exit !(g <= t + 1) }' <<<"$LAYOUT_TEXT" \
    || { echo "board: at 1280 x 800 the tray does not stand beside the grid" >&2; return 1; }
  layout_keep board-popup-resized || return 1
  grep -E '^(board|grid|tray|cells) ' <<<"$LAYOUT_TEXT"

  kill "$LAYOUT_APP" 2>/dev/null || true
  wait "$LAYOUT_APP" 2>/dev/null || true
  echo "board: key lift, R, mouse solve to the popup; resized under the popup with the board inside its area"
}

board_faults_stage() {
  step "Board faults in a window: a key lift then R then a mouse solve; a resize under the level-complete popup"
  local out="$ARTIFACTS/board-faults"
  fresh_dir "$out"
  BOARD_OUT=$out layout_run board "$out" "board faults" board_faults_drive
  keep_shots "$out" "" board-after-reset board-popup board-popup-resized
}

board_faults_stage
