# A full disk: the data folder is a 64 KiB tmpfs, filled up while a level is played. The completion's save cannot be
# written: the game says so on the console, plays on, and at SIGTERM (the disk still full) exits 0, leaving no
# temporary file behind and the earlier save as it was. Uses save_plain from the save-on-signal stage.

full_disk() {
  step "A full disk: the failed save is reported, the game plays on and exits 0"
  local out="$ARTIFACTS/full-disk" data level app wid i rc=0 kind n px py tx ty before
  data="$out/data"
  fresh_dir "$out"
  mkdir -p "$data"
  mount -t tmpfs -o size=64k polyfit-full "$data" || { echo "full-disk: cannot mount a tmpfs here; stage skipped"; return 0; }
  level="$(first_level)"
  dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --level "$level" \
    --print-solution "$out/solution.txt" --shots "$out/shots" --data-dir "$data" >"$out/app.log" 2>&1 &
  app=$!
  await_file "$out/solution.txt" "$app" || { umount "$data"; fail "the game ended early (log: $out/app.log)"; }
  wid="$(window_of "$app")" || { umount "$data"; fail "the game has no window (log: $out/app.log)"; }
  before="$(save_plain "$data/save.txt" 2>/dev/null || true)"
  dd if=/dev/zero of="$data/filler" bs=1k 2>/dev/null || true # until the disk is full

  while read -r kind n px py tx ty; do
    [[ "$kind" == piece ]] && drag_piece "$wid" "$px" "$py" "$tx" "$ty"
  done <"$out/solution.txt"
  for i in $(seq 1 100); do grep -q 'Could not write .*save.txt' "$out/app.log" && break; sleep 0.1; done
  grep -q 'Could not write .*save.txt' "$out/app.log" || rc=1
  await_file "$out/shots/after.png" "$app" 10 || true
  cp "$out/shots/after.png" "$SCREENSHOTS/full-disk-after.png" 2>/dev/null || rc=3
  kill -0 "$app" 2>/dev/null || rc=2
  kill -TERM "$app" 2>/dev/null || true
  local code=0
  wait "$app" || code=$?
  ls -la "$data" >"$out/files.txt"
  local temps after
  temps="$(find "$data" -name '*.tmp' | wc -l)"
  after="$(save_plain "$data/save.txt" 2>/dev/null || true)"
  umount "$data"
  grep -v '^ALSA lib' "$out/app.log" | grep -E 'SaveManager|LogFile' || true
  [[ $rc -ne 1 ]] || fail "the failed save was not reported on the console (log: $out/app.log)"
  [[ $rc -ne 2 ]] || fail "the game did not play on after the failed save (log: $out/app.log)"
  [[ $rc -ne 3 ]] || fail "the level-complete popup was not photographed after the failed save (log: $out/app.log)"
  [[ $code -eq 0 ]] || fail "the game ended with $code on a full disk, not 0 (log: $out/app.log)"
  [[ $temps -eq 0 ]] || fail "$temps temporary files are left in the full data folder"
  [[ "$before" == "$after" ]] || fail "the save changed on a full disk"
  echo "failed save reported, the game played on, exit 0, no temporary file left"
}

full_disk
