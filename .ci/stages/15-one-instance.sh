# Two games on one data folder: while the first plays a level, a second start on the same folder is refused (exit 2,
# the reason on standard error, no second window); the first plays on, and its progress is in the save at the end.
# Uses save_plain from the save-on-signal stage.

one_instance() {
  step "A second game on the same data folder is refused while the first plays on"
  local out="$ARTIFACTS/one-instance" pack level first wid i rc=0 kind n px py tx ty windows
  rm -rf "$out"
  mkdir -p "$out"
  pack="$(dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --list-packs | awk '/^pack /{print $2; exit}')"
  level="$pack:0"
  dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --level "$level" \
    --print-solution "$out/solution.txt" --shots "$out/shots" --data-dir "$out/data" >"$out/first.log" 2>&1 &
  first=$!
  for i in $(seq 1 600); do
    [[ -s "$out/solution.txt" ]] && break
    kill -0 "$first" 2>/dev/null || fail "the first game ended early (log: $out/first.log)"
    sleep 0.1
  done
  wid="$(xdotool search --sync --onlyvisible --name '^Polyfit$' | head -n 1)"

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
  for i in $(seq 1 200); do [[ -s "$out/shots/after.png" ]] && break; sleep 0.1; done
  [[ -s "$out/shots/after.png" ]] || fail "the first game did not play on to the level-complete popup (log: $out/first.log)"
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
