# The road through the packs, by mouse in the window: home → bundles → page to the triangles → first pack →
# level 1 played → back to its list (level 1 completed) → back → a coin pack bought → its first level played;
# then a second start on the same data folder must show the bought pack open and the progress kept.
# The app's --print-layout file says where each button is; its --shots folder holds a picture of each settled
# layout. Keeps artifacts/screenshots/bundles.png, bundles-paged.png, pack-levels.png, pack-levels-after.png
# and purchase.png. PACKS_SIZE=WxH runs it in a window of another size.

# packs_await LAYOUT PATTERN...: waits for a layout newer than the last one taken whose text matches every
# pattern (extended grep), and keeps it in $PACKS_TEXT.
packs_await() {
  local file=$1 i n p ok
  shift
  for i in $(seq 1 400); do
    if [[ -s "$file" ]]; then
      PACKS_TEXT="$(cat "$file")"
      n="$(sed -n 's/^layout //p' <<<"$PACKS_TEXT" | head -n 1)"
      if [[ -n "$n" ]] && ((n > PACKS_SEEN)); then
        ok=1
        for p in "$@"; do grep -qE -- "$p" <<<"$PACKS_TEXT" || { ok=0; break; }; done
        if ((ok)); then PACKS_SEEN=$n; return 0; fi
      fi
    fi
    kill -0 "$PACKS_APP" 2>/dev/null || { echo "packs: the app ended while waiting for: $*" >&2; return 1; }
    sleep 0.1
  done
  echo "packs: no layout with: $* (last one:)" >&2
  cat "$file" >&2 || true
  return 1
}

# packs_keep NAME: copies the taken layout's screenshot to $OUT/NAME.png.
packs_keep() {
  local shot
  shot="$(sed -n 's/^shot //p' <<<"$PACKS_TEXT")"
  [[ -s "$shot" ]] || { echo "packs: the layout has no screenshot for $1" >&2; return 1; }
  cp "$shot" "$PACKS_OUT/$1.png"
}

# packs_click NAME: presses and releases the button NAME of the taken layout (held 50 ms: instant clicks are lost).
packs_click() {
  local x y
  read -r x y < <(awk -v n="$1" '$1 == "button" && $2 == n { print $3, $4; exit }' <<<"$PACKS_TEXT")
  [[ -n "$x" ]] || { echo "packs: no button $1 on screen" >&2; grep '^button' <<<"$PACKS_TEXT" >&2; return 1; }
  xdotool mousemove --window "$PACKS_WID" "$x" "$y"
  sleep 0.08
  xdotool mousedown 1
  sleep 0.05
  xdotool mouseup 1
  sleep 0.1
}

packs_key() {
  xdotool keydown "$1"
  sleep 0.04
  xdotool keyup "$1"
  sleep 0.2
}

# packs_play: drags every piece of the taken game layout onto its place, as drive_level does.
packs_play() {
  local kind n px py tx ty k steps=12
  grep -q '^piece ' <<<"$PACKS_TEXT" || { echo "packs: the game layout lists no pieces" >&2; return 1; }
  while read -r kind n px py tx ty; do
    [[ "$kind" == piece ]] || continue
    xdotool mousemove --window "$PACKS_WID" "$px" "$py"
    sleep 0.06
    xdotool mousedown 1
    sleep 0.04
    for k in $(seq 1 $steps); do
      xdotool mousemove --window "$PACKS_WID" $((px + (tx - px) * k / steps)) $((py + (ty - py) * k / steps))
      sleep 0.02
    done
    sleep 0.25
    xdotool mouseup 1
    sleep 0.3
  done <<<"$PACKS_TEXT"
}

# packs_start DATA_DIR LOG: the app with the layout and shots on, and its window.
packs_start() {
  rm -f "$PACKS_LAYOUT"
  PACKS_SEEN=0
  POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$1" --print-layout "$PACKS_LAYOUT" \
    --shots "$PACKS_OUT/shots-$(basename "$2" .log)" "${PACKS_APP_ARGS[@]}" >"$2" 2>&1 &
  PACKS_APP=$!
  local i
  PACKS_WID=""
  for i in $(seq 1 300); do
    PACKS_WID="$(xdotool search --onlyvisible --name '^Polyfit$' 2>/dev/null | head -n 1 || true)"
    [[ -n "$PACKS_WID" ]] && return 0
    kill -0 "$PACKS_APP" 2>/dev/null || break
    sleep 0.1
  done
  echo "packs: no Polyfit window" >&2
  return 1
}

# packs_quit: Escape until the app leaves (each one closes a popup or goes back a screen; at home it quits).
packs_quit() {
  local i
  for i in 1 2 3 4 5 6; do
    kill -0 "$PACKS_APP" 2>/dev/null || break
    packs_key Escape
    sleep 0.6
  done
  for i in $(seq 1 100); do
    kill -0 "$PACKS_APP" 2>/dev/null || { wait "$PACKS_APP"; return $?; }
    sleep 0.1
  done
  echo "packs: the app did not quit on Escape at home" >&2
  kill "$PACKS_APP" 2>/dev/null || true
  return 1
}

packs_drive() {
  local L="$PACKS_LAYOUT"
  packs_start "$PACKS_OUT/data" "$PACKS_OUT/app.log" || return 1
  packs_await "$L" '^screen main$' '^popup none$' '^button bundles_button ' || return 1
  packs_click bundles_button
  packs_await "$L" '^screen bundles$' '^bundle 0 ' '^button pack_' || return 1
  packs_keep bundles || return 1
  packs_click right_button
  packs_await "$L" '^screen bundles$' '^bundle 1 [^ ]+$' '^button pack_triangles-1 ' || return 1
  packs_keep bundles-paged || return 1
  packs_click pack_triangles-1
  packs_await "$L" '^screen pack_levels$' '^button level_1 .* playable$' || return 1
  packs_keep pack-levels || return 1
  packs_click level_1
  packs_await "$L" '^screen game$' '^popup none$' '^piece ' || return 1
  packs_play
  packs_await "$L" '^popup level_complete$' || return 1
  packs_key Escape
  packs_await "$L" '^screen game$' '^popup none$' '^button back_button ' || return 1
  packs_click back_button
  packs_await "$L" '^screen pack_levels$' '^button level_1 .* completed$' '^button level_2 .* playable$' || return 1
  packs_keep pack-levels-after || return 1
  packs_click back_button
  packs_await "$L" '^screen bundles$' '^bundle 1 ' '^button pack_triangles-1 .* open 1 30$' '^button pack_triangles-2 .* locked ' || return 1
  packs_click pack_triangles-2
  packs_await "$L" '^popup purchase_pack$' '^button unlock_button ' || return 1
  packs_keep purchase || return 1
  local coins
  coins="$(sed -n 's/^coins //p' <<<"$PACKS_TEXT")"
  packs_click unlock_button
  packs_await "$L" '^screen pack_levels$' '^popup none$' '^button level_1 .* playable$' || return 1
  [[ "$(sed -n 's/^coins //p' <<<"$PACKS_TEXT")" -lt "$coins" ]] || { echo "packs: the unlock took no coins" >&2; return 1; }
  packs_click level_1
  packs_await "$L" '^screen game$' '^popup none$' '^piece ' || return 1
  packs_play
  packs_await "$L" '^popup level_complete$' || return 1
  packs_quit || return 1

  # The same data folder again: the bought pack is open and both packs show their completed level.
  packs_start "$PACKS_OUT/data" "$PACKS_OUT/app-again.log" || return 1
  packs_await "$L" '^screen main$' '^button bundles_button ' || return 1
  packs_click bundles_button
  packs_await "$L" '^screen bundles$' '^bundle 0 ' || return 1
  packs_click right_button
  packs_await "$L" '^screen bundles$' '^bundle 1 [^ ]+$' '^button pack_triangles-1 .* open 1 30$' '^button pack_triangles-2 .* open 1 30$' || return 1
  packs_quit
}

packs_road() {
  step "The road through the packs, by mouse in a window (xdotool)"
  local out="$ARTIFACTS/packs" shot prev=""
  rm -rf "$out"
  mkdir -p "$out"
  [[ -f "$ROOT/assets/levels/catalogue.json" ]] || fail "packs: the road needs the shipped catalogue"
  if ! xvfb-run -a -s "-screen 0 1280x1024x24" bash -c \
      "ROOT='$ROOT'; PACKS_OUT='$out'; PACKS_LAYOUT='$out/layout.txt'; PACKS_APP_ARGS=(${PACKS_SIZE:+--size $PACKS_SIZE}); PACKS_SEEN=0;
       $(declare -f packs_await packs_keep packs_click packs_key packs_play packs_start packs_quit packs_drive); packs_drive"; then
    grep -v '^ALSA lib' "$out/app.log" | tail -n 30 >&2 || true
    fail "the road through the packs failed (logs: $out/app.log, $out/app-again.log)"
  fi
  echo "packs: bought a pack, played a level in each, and found both again after a restart"
  for shot in bundles bundles-paged pack-levels pack-levels-after purchase; do
    [[ -s "$out/$shot.png" ]] || fail "packs: no $shot screenshot"
    cp "$out/$shot.png" "$SCREENSHOTS/$shot.png"
    check_screenshot "$SCREENSHOTS/$shot.png"
    if [[ -n "$prev" ]] && cmp -s "$out/$prev.png" "$out/$shot.png"; then
      fail "packs: $shot.png is the same picture as $prev.png"
    fi
    prev=$shot
  done
}

packs_road
