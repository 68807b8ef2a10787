# Two games on one data folder: while the first plays a level, a second start on the same folder is refused (exit 2,
# the reason on standard error, no second window); the first plays on, and its progress is in the save at the end.
# Uses save_plain from the save-on-signal stage.

one_instance() {
  step "A second game on the same data folder is refused while the first plays on"
  local out="$ARTIFACTS/one-instance" pack level first wid rc=0 kind n px py tx ty windows
  fresh_dir "$out"
  level="$(first_level)"
  pack="${level%:*}"
  dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --level "$level" \
    --print-solution "$out/solution.txt" --shots "$out/shots" --data-dir "$out/data" >"$out/first.log" 2>&1 &
  first=$!
  await_file "$out/solution.txt" "$first" || fail "the first game ended early (log: $out/first.log)"
  wid="$(window_of "$first")" || fail "the first game has no window (log: $out/first.log)"

  timeout 120 dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$out/data" >"$out/second.log" 2>&1 || rc=$?
  cat "$out/second.log"
  [[ $rc -eq 2 ]] || fail "the second game ended with $rc, not 2 (log: $out/second.log)"
  grep -q 'Polyfit is already running with this data folder' "$out/second.log" || fail "the second game did not say why it stopped"
  windows="$(xdotool search --onlyvisible --name '^Polyfit$' | wc -l)"
  [[ "$windows" -eq 1 ]] || fail "$windows Polyfit windows are open, not one"
  kill -0 "$first" 2>/dev/null || fail "the first game ended when the second started"

  while read -r kind n px py tx ty; do
    [[ "$kind" == piece ]] && drag_piece "$wid" "$px" "$py" "$tx" "$ty"
  done <"$out/solution.txt"
  await_file "$out/shots/after.png" "$first" 20 || fail "the first game did not play on to the level-complete popup (log: $out/first.log)"
  cp "$out/shots/after.png" "$SCREENSHOTS/one-instance-after.png"
  kill -TERM "$first" 2>/dev/null || true
  rc=0
  wait "$first" || rc=$?
  [[ $rc -eq 0 ]] || fail "the first game ended with $rc after SIGTERM"
  save_plain "$out/data/save.txt" | grep -q "\"pack_id\":\"$pack\",\"last_completed_level\":0" \
    || fail "the first game's save does not hold the completed level $level"
  echo "second start refused with exit 2; the first game's save holds $level"
}

one_instance
