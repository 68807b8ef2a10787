# A level played to completion with the mouse, then SIGTERM instead of a closed window: the save holds the level.

# save_plain FILE: the save file unscrambled (each UTF-16 unit XOR 0x159).
save_plain() {
  perl -CSD -0777 -ne 'print join "", map { chr(ord($_) ^ 0x159) } split //, $_' "$1"
}

# signal_after_level OUT_DIR LEVEL: plays LEVEL as drive_level does, then sends SIGTERM once the popup shows.
signal_after_level() {
  local out=$1 level=$2 app wid i kind n px py tx ty k rc=0
  dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --level "$level" \
    --print-solution "$out/solution.txt" --shots "$out/shots" --data-dir "$out/data" >"$out/app.log" 2>&1 &
  app=$!
  for i in $(seq 1 600); do
    [[ -s "$out/solution.txt" ]] && break
    kill -0 "$app" 2>/dev/null || { echo "signal: the app ended early" >&2; return 1; }
    sleep 0.1
  done
  wid="$(xdotool search --sync --onlyvisible --name '^Polyfit$' | head -n 1)"
  while read -r kind n px py tx ty; do
    [[ "$kind" == piece ]] || continue
    xdotool mousemove --window "$wid" "$px" "$py"; sleep 0.06
    xdotool mousedown 1; sleep 0.04
    for k in $(seq 1 10); do
      xdotool mousemove --window "$wid" $((px + (tx - px) * k / 10)) $((py + (ty - py) * k / 10)); sleep 0.02
    done
    sleep 0.25; xdotool mouseup 1; sleep 0.3
  done <"$out/solution.txt"
  for i in $(seq 1 200); do [[ -s "$out/shots/after.png" ]] && break; sleep 0.1; done
  [[ -s "$out/shots/after.png" ]] || { echo "signal: the level never completed" >&2; rc=1; }
  kill -TERM "$app" 2>/dev/null || true
  wait "$app" || { echo "signal: the app did not exit cleanly on SIGTERM" >&2; rc=1; }
  return $rc
}

save_on_signal() {
  step "SIGTERM after a completed level keeps it in the save"
  local out="$ARTIFACTS/signal" level pack
  rm -rf "$out"
  mkdir -p "$out"
  pack="$(dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --list-packs | awk '/^pack /{print $2; exit}')"
  level="$pack:0"
  if ! (signal_after_level "$out" "$level"); then
    grep -v '^ALSA lib' "$out/app.log" | tail -n 20 >&2 || true
    fail "the SIGTERM run failed (log: $out/app.log)"
  fi
  grep -q 'SIGTERM received' "$out/data/polyfit.log" || fail "the app did not log the signal"
  save_plain "$out/data/save.txt" | grep -q "\"pack_id\":\"$pack\",\"last_completed_level\":0" \
    || fail "the save does not hold the completed level $level"
  echo "the save holds $level after SIGTERM"
}

save_on_signal
