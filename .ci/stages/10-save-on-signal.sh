# A level played to completion with the mouse, then SIGTERM instead of a closed window: the save holds the level.

# save_plain FILE: the save file unscrambled (each UTF-16 unit XOR 0x159).
save_plain() {
  perl -CSD -0777 -ne 'print join "", map { chr(ord($_) ^ 0x159) } split //, $_' "$1"
}

# signal_after_level OUT_DIR LEVEL: plays LEVEL as drive_level does, then sends SIGTERM once the popup shows.
signal_after_level() {
  local out=$1 level=$2 app wid kind n px py tx ty rc=0
  dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --level "$level" \
    --print-solution "$out/solution.txt" --shots "$out/shots" --data-dir "$out/data" >"$out/app.log" 2>&1 &
  app=$!
  await_file "$out/solution.txt" "$app" || { echo "signal: the app ended early" >&2; return 1; }
  wid="$(window_of "$app")" || { echo "signal: no Polyfit window" >&2; return 1; }
  while read -r kind n px py tx ty; do
    [[ "$kind" == piece ]] && drag_piece "$wid" "$px" "$py" "$tx" "$ty"
  done <"$out/solution.txt"
  await_file "$out/shots/after.png" "$app" 20 || { echo "signal: the level never completed" >&2; rc=1; }
  kill -TERM "$app" 2>/dev/null || true
  wait "$app" || { echo "signal: the app did not exit cleanly on SIGTERM" >&2; rc=1; }
  return $rc
}

save_on_signal() {
  step "SIGTERM after a completed level keeps it in the save"
  local out="$ARTIFACTS/signal" level pack
  fresh_dir "$out"
  level="$(first_level)"
  pack="${level%:*}"
  if ! (signal_after_level "$out" "$level"); then
    log_tail 20 "$out/app.log"
    fail "the SIGTERM run failed (log: $out/app.log)"
  fi
  grep -q 'SIGTERM received' "$out/data/polyfit.log" || fail "the app did not log the signal"
  save_plain "$out/data/save.txt" | grep -q "\"pack_id\":\"$pack\",\"last_completed_level\":0" \
    || fail "the save does not hold the completed level $level"
  echo "the save holds $level after SIGTERM"
}

save_on_signal
