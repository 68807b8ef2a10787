# The level editor in the window, by mouse: a board painted (a stroke of holes), resized to 3 x 3 and painted into
# two dominoes and an upright one, whose two solutions the verdict offers and draws; the code copied, the level
# saved into "My levels" and played there to completion; then a second window over another data folder pastes the
# code while the first stays open (under X the first owns the clipboard) and opens the same level in its editor.
# Keeps artifacts/screenshots/editor.png, editor-verdict.png, my-levels.png and share-code.png, and the same with
# -landscape.

# editor_cell X Y: the window position of the editor's cell (X, Y) in the taken layout.
editor_cell() {
  awk -v x="$1" -v y="$2" '$1 == "ecell" && $2 == x && $3 == y { print $4, $5; exit }' <<<"$LAYOUT_TEXT"
}

# editor_stroke X0 Y0 X1 Y1...: one press over the cells given, moved from one to the next, let go on the last.
editor_stroke() {
  local x y first=1
  while (($# >= 2)); do
    read -r x y < <(editor_cell "$1" "$2")
    [[ -n "$x" ]] || { echo "$LAYOUT_TAG: no cell $1 $2 on the editor" >&2; return 1; }
    xdotool mousemove --window "$LAYOUT_WID" "$x" "$y"
    sleep 0.08
    if ((first)); then xdotool mousedown 1; first=0; fi
    sleep 0.06
    shift 2
  done
  xdotool mouseup 1
  sleep 0.3
}

# editor_window_besides WID: waits for a Polyfit window other than WID, as LAYOUT_WID.
editor_window_besides() {
  local i
  for i in $(seq 1 300); do
    LAYOUT_WID="$(xdotool search --onlyvisible --name '^Polyfit$' 2>/dev/null | grep -vx "$1" | head -n 1 || true)"
    [[ -n "$LAYOUT_WID" ]] && return 0
    kill -0 "$LAYOUT_APP" 2>/dev/null || break
    sleep 0.1
  done
  echo "$LAYOUT_TAG: no second Polyfit window" >&2
  return 1
}

# editor_app DATA NAME [WID]: the app over DATA, its window (the one besides WID when given) taking the keys.
editor_app() {
  POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$1" --no-ads \
    --size "$EDITOR_SIZE" --print-layout "$LAYOUT" --shots "$EDITOR_OUT/shots-$2" >"$EDITOR_OUT/app-$2.log" 2>&1 &
  LAYOUT_APP=$!
  if [[ -n "${3:-}" ]]; then editor_window_besides "$3" || return 1; else layout_window || return 1; fi
  xdotool windowactivate --sync "$LAYOUT_WID" 2>/dev/null || xdotool windowfocus --sync "$LAYOUT_WID" || true
  layout_await '^screen main$' '^popup none$' 'button create_button' || return 1
}

editor_drive() {
  local first first_wid i
  LAYOUT=$EDITOR_OUT/layout-a.txt
  editor_app "$EDITOR_OUT/data-a" a || return 1
  first=$LAYOUT_APP
  first_wid=$LAYOUT_WID
  layout_click create_button
  layout_await '^screen editor$' '^editor Square 6 6 .* Hole' || return 1
  editor_stroke 0 0 1 0 2 0 2 1 || return 1
  layout_await '^ecell 2 1 [0-9]+ [0-9]+ Hole' '^ecell 0 0 [0-9]+ [0-9]+ Hole' || return 1
  layout_keep editor || return 1

  for i in 1 2 3; do
    layout_click size_smaller
    layout_await '^screen editor$' || return 1
  done
  grep -q '^editor Square 3 3 ' <<<"$LAYOUT_TEXT" || { echo "editor: the board is not 3 x 3" >&2; return 1; }
  editor_stroke 0 2 1 2 2 2 || return 1
  layout_await '^ecell 2 2 [0-9]+ [0-9]+ Hole' || return 1
  layout_click tool_piece
  layout_await '^editor Square 3 3 .* Piece' || return 1
  editor_stroke 0 0 1 0 || return 1
  editor_stroke 2 0 2 1 || return 1
  editor_stroke 0 1 1 1 || return 1
  layout_await '^editor Square 3 3 Solutions 2' || return 1
  layout_click verdict_button
  layout_await '^second$' || return 1
  layout_keep editor-verdict || return 1

  layout_click copy_code_button
  layout_click save_button
  layout_await '^screen editor$' || return 1
  grep -qE 'Copy code \| PF' "$EDITOR_OUT/app-a.log" || { echo "editor: no code was copied" >&2; return 1; }
  layout_click my_levels_button
  layout_await '^screen my_levels$' 'button play_0 ' || return 1
  layout_keep my-levels || return 1
  layout_click play_0
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1
  layout_play || return 1
  layout_await '^popup level_complete$' || { echo "editor: the saved level was not completed by mouse" >&2; return 1; }
  ls "$EDITOR_OUT/data-a/levels/"own-*.txt >/dev/null || { echo "editor: no level file under levels/" >&2; return 1; }

  # The second window pastes while the first is still open.
  LAYOUT=$EDITOR_OUT/layout-b.txt
  LAYOUT_SEEN=0
  editor_app "$EDITOR_OUT/data-b" b "$first_wid" || return 1
  layout_click paste_code_button
  layout_await '^screen editor$' '^editor Square 3 3 Solutions 2' '^ecell 0 2 [0-9]+ [0-9]+ Hole' '^ecell 2 1 [0-9]+ [0-9]+ Open 1' || return 1
  layout_keep share-code || return 1
  kill "$LAYOUT_APP" "$first" 2>/dev/null || true
  wait "$LAYOUT_APP" "$first" 2>/dev/null || true
  return 0
}

editor_run() {
  EDITOR_OUT=$out EDITOR_SIZE=$size layout_run editor "$out" "editor at $size" editor_drive
  keep_shots "$out" "$suffix" editor editor-verdict my-levels share-code
}

editor_stage() {
  step "Level editor in a window: painted by mouse, the verdict's second solution, saved, played, shared by code into a second data folder"
  each_size editor editor_run
}

editor_stage
