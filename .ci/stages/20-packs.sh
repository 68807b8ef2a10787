# The road through the packs, by mouse in the window: home → bundles → page to the triangles → first pack →
# level 1 played → back to its list (level 1 completed) → back → a coin pack bought → its first level played;
# then a second start on the same data folder must show the bought pack open and the progress kept.
# The app's --print-layout file says where each button is; its --shots folder holds a picture of each settled
# layout. Keeps artifacts/screenshots/bundles.png, bundles-paged.png, pack-levels.png, pack-levels-after.png
# and purchase.png. PACKS_SIZE=WxH runs it in a window of another size.

# packs_start DATA_DIR LOG: the app with the layout and shots on, and its window.
packs_start() {
  rm -f "$LAYOUT"
  LAYOUT_SEEN=0
  POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$1" --print-layout "$LAYOUT" \
    --shots "$PACKS_OUT/shots-$(basename "$2" .log)" "${PACKS_APP_ARGS[@]}" >"$2" 2>&1 &
  LAYOUT_APP=$!
  layout_window
}

packs_drive() {
  packs_start "$PACKS_OUT/data" "$PACKS_OUT/app.log" || return 1
  layout_await '^screen main$' '^popup none$' '^button bundles_button ' || return 1
  layout_click bundles_button
  layout_await '^screen bundles$' '^bundle 0 ' '^button pack_' || return 1
  layout_keep bundles || return 1
  layout_click right_button
  layout_await '^screen bundles$' '^bundle 1 [^ ]+$' '^button pack_triangles-1 ' || return 1
  layout_keep bundles-paged || return 1
  layout_click pack_triangles-1
  layout_await '^screen pack_levels$' '^button level_1 .* playable [0-9]+ [0-9]+$' || return 1
  layout_keep pack-levels || return 1
  layout_click level_1
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1
  layout_play
  layout_await '^popup level_complete$' || return 1
  layout_key Escape
  layout_await '^screen game$' '^popup none$' '^button back_button ' || return 1
  layout_click back_button
  layout_await '^screen pack_levels$' '^button level_1 .* completed [0-9]+ [0-9]+$' '^button level_2 .* playable [0-9]+ [0-9]+$' || return 1
  layout_keep pack-levels-after || return 1
  layout_click back_button
  layout_await '^screen bundles$' '^bundle 1 ' '^button pack_triangles-1 .* open 1 30 [0-9]+ [0-9]+$' '^button pack_triangles-2 .* locked ' || return 1
  layout_click pack_triangles-2
  layout_await '^popup purchase_pack$' '^button unlock_button ' || return 1
  layout_keep purchase || return 1
  local coins
  coins="$(sed -n 's/^coins //p' <<<"$LAYOUT_TEXT")"
  layout_click unlock_button
  layout_await '^screen pack_levels$' '^popup none$' '^button level_1 .* playable [0-9]+ [0-9]+$' || return 1
  [[ "$(sed -n 's/^coins //p' <<<"$LAYOUT_TEXT")" -lt "$coins" ]] || { echo "packs: the unlock took no coins" >&2; return 1; }
  layout_click level_1
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1
  layout_play
  layout_await '^popup level_complete$' || return 1
  layout_quit 6 || return 1

  # The same data folder again: the bought pack is open and both packs show their completed level.
  packs_start "$PACKS_OUT/data" "$PACKS_OUT/app-again.log" || return 1
  layout_await '^screen main$' '^button bundles_button ' || return 1
  layout_click bundles_button
  layout_await '^screen bundles$' '^bundle 0 ' || return 1
  layout_click right_button
  layout_await '^screen bundles$' '^bundle 1 [^ ]+$' '^button pack_triangles-1 .* open 1 30 [0-9]+ [0-9]+$' '^button pack_triangles-2 .* open 1 30 [0-9]+ [0-9]+$' || return 1
  layout_quit 6
}

packs_road() {
  step "The road through the packs, by mouse in a window (xdotool)"
  local out="$ARTIFACTS/packs" shot prev=""
  fresh_dir "$out"
  [[ -f "$ROOT/assets/levels/catalogue.json" ]] || fail "packs: the road needs the shipped catalogue"
  if ! (PACKS_OUT=$out LAYOUT_OUT=$out LAYOUT_TAG=packs LAYOUT=$out/layout.txt LAYOUT_SEEN=0
         PACKS_APP_ARGS=(${PACKS_SIZE:+--size "$PACKS_SIZE"}); packs_drive); then
    log_tail 30 "$out/app.log"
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
