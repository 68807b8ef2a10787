# Ads by mouse in the window, with the CI configuration of .ci/ads-config (an interstitial at every level start,
# short ad times, every load filled, no coins at the start): on the first level a hint with no coins opens the
# not-enough popup, whose reward button appears once the rewarded ad has loaded; the level is played and "Next
# Level" starts the next one, where the interstitial shows; it is closed once its close button appears; back
# home, "free coins" starts the rewarded ad, which is watched to the end and closed; the reward popup shows the
# coins; the app quits and the save file must hold the coins plus the reward. The layout file of --print-layout
# says where each button is. Keeps artifacts/screenshots/not-enough.png, interstitial.png, rewarded.png and
# reward-granted.png.

# ads_await PATTERN...: waits for a layout newer than the last one taken that matches every pattern.
ads_await() {
  local i n p ok
  for i in $(seq 1 600); do
    if [[ -s "$ADS_LAYOUT" ]]; then
      ADS_TEXT="$(cat "$ADS_LAYOUT")"
      n="$(sed -n 's/^layout //p' <<<"$ADS_TEXT" | head -n 1)"
      if [[ -n "$n" ]] && ((n > ADS_SEEN)); then
        ok=1
        for p in "$@"; do grep -qE -- "$p" <<<"$ADS_TEXT" || { ok=0; break; }; done
        if ((ok)); then ADS_SEEN=$n; return 0; fi
      fi
    fi
    kill -0 "$ADS_APP" 2>/dev/null || { echo "ads: the app ended while waiting for: $*" >&2; return 1; }
    sleep 0.1
  done
  echo "ads: no layout with: $* (last one:)" >&2
  cat "$ADS_LAYOUT" >&2 || true
  return 1
}

# ads_keep NAME: the taken layout's screenshot (written at the end of its frame) as $ADS_OUT/NAME.png.
ads_keep() {
  local shot i
  shot="$(sed -n 's/^shot //p' <<<"$ADS_TEXT")"
  for i in $(seq 1 50); do
    [[ -s "$shot" ]] && break
    sleep 0.1
  done
  [[ -n "$shot" && -s "$shot" ]] || { echo "ads: the layout has no screenshot for $1" >&2; return 1; }
  cp "$shot" "$ADS_OUT/$1.png"
}

# ads_click NAME: the button NAME of the taken layout, pressed and released (held 50 ms).
ads_click() {
  local x y
  read -r x y < <(awk -v n="$1" '$1 == "button" && $2 == n { print $3, $4; exit }' <<<"$ADS_TEXT")
  [[ -n "$x" ]] || { echo "ads: no button $1 on screen" >&2; grep '^button' <<<"$ADS_TEXT" >&2; return 1; }
  xdotool mousemove --window "$ADS_WID" "$x" "$y"
  sleep 0.08
  xdotool mousedown 1
  sleep 0.05
  xdotool mouseup 1
  sleep 0.1
}

ads_key() {
  xdotool keydown "$1"
  sleep 0.04
  xdotool keyup "$1"
  sleep 0.2
}

# ads_play: every piece of the taken game layout dragged onto its place.
ads_play() {
  local kind n px py tx ty k steps=12
  while read -r kind n px py tx ty; do
    [[ "$kind" == piece ]] || continue
    xdotool mousemove --window "$ADS_WID" "$px" "$py"
    sleep 0.06
    xdotool mousedown 1
    sleep 0.04
    for k in $(seq 1 $steps); do
      xdotool mousemove --window "$ADS_WID" $((px + (tx - px) * k / steps)) $((py + (ty - py) * k / steps))
      sleep 0.02
    done
    sleep 0.25
    xdotool mouseup 1
    sleep 0.3
  done <<<"$ADS_TEXT"
}

ads_coins() { sed -n 's/^coins //p' <<<"$ADS_TEXT"; }

# ads_saved_coins SAVE: the coins in the save file (each UTF-16 unit of the JSON is scrambled with 0x159).
ads_saved_coins() {
  perl -Mopen=:std,:encoding\(UTF-8\) -0777 -ne 'print join "", map { chr(ord($_) ^ 0x159) } split //' "$1" |
    grep -oE '"currency_manager":\{"amounts":\{[^}]*"coins":-?[0-9]+' | grep -oE -- '-?[0-9]+$'
}

ads_drive() {
  local level=$1 i
  POLYFIT_ADS=on dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --scene Main --data-dir "$ADS_OUT/data" \
    --config-dir "$ROOT/.ci/ads-config" --level "$level" --print-layout "$ADS_LAYOUT" --shots "$ADS_OUT/shots" >"$ADS_OUT/app.log" 2>&1 &
  ADS_APP=$!
  ADS_WID=""
  for i in $(seq 1 300); do
    ADS_WID="$(xdotool search --onlyvisible --name '^Polyfit$' 2>/dev/null | head -n 1 || true)"
    [[ -n "$ADS_WID" ]] && break
    kill -0 "$ADS_APP" 2>/dev/null || break
    sleep 0.1
  done
  [[ -n "$ADS_WID" ]] || { echo "ads: no Polyfit window" >&2; return 1; }

  ads_await '^screen game$' '^popup none$' '^ad none$' '^piece ' || return 1
  [[ "$(ads_coins)" == 0 ]] || { echo "ads: the CI configuration should start with no coins" >&2; return 1; }
  ads_key h
  ads_await '^popup not_enough_coins$' '^button reward_ad_button ' || return 1
  ads_keep not-enough || return 1
  ads_click close_button
  ads_await '^screen game$' '^popup none$' '^ad none$' '^piece ' || return 1
  ads_play
  ads_await '^popup level_complete$' '^button next_level_button ' || return 1
  grep -q '^Interstitial loaded$' "$ADS_OUT/app.log" || { echo "ads: no interstitial loaded before the next level" >&2; return 1; }
  ads_click next_level_button
  ads_await '^ad interstitial$' '^button close_button ' || return 1
  ads_keep interstitial || return 1
  ads_click close_button
  ads_await '^screen game$' '^ad none$' || return 1
  grep -q '^Interstitial dismissed = ' "$ADS_OUT/app.log" || { echo "ads: the close did not reach the controller" >&2; return 1; }
  ads_key Escape
  ads_await '^screen main$' '^popup none$' '^button free_coins_button ' || return 1
  local before
  before="$(ads_coins)"
  ads_click free_coins_button
  ads_await '^ad rewarded watching$' || return 1
  ads_keep rewarded || return 1
  ads_await '^ad rewarded earned$' '^button close_button ' || return 1
  ads_click close_button
  ads_await '^ad none$' '^popup reward_ad_granted$' '^button ok_button ' || return 1
  ads_keep reward-granted || return 1
  ADS_REWARD="$(awk -F'[:,]' '/"reward_Value"/ { gsub(/ /, "", $2); print $2; exit }' "$ROOT/.ci/ads-config/ads.json")"
  [[ "$(ads_coins)" == $((before + ADS_REWARD)) ]] || { echo "ads: coins $(ads_coins), expected $before + $ADS_REWARD" >&2; return 1; }
  ads_click ok_button
  ads_await '^screen main$' '^popup none$' || return 1
  ads_key Escape
  for i in $(seq 1 100); do
    kill -0 "$ADS_APP" 2>/dev/null || break
    sleep 0.1
  done
  if kill -0 "$ADS_APP" 2>/dev/null; then
    echo "ads: the app did not quit on Escape at home" >&2
    kill "$ADS_APP" 2>/dev/null || true
    return 1
  fi
  wait "$ADS_APP" || return 1
  local saved
  saved="$(ads_saved_coins "$ADS_OUT/data/save.txt")"
  [[ "$saved" == $((before + ADS_REWARD)) ]] || { echo "ads: the save holds $saved coins, expected $((before + ADS_REWARD))" >&2; return 1; }
  echo "ads: coins $before -> $saved (reward $ADS_REWARD), saved"
}

ads_stage() {
  step "Ads in a window: not-enough popup, interstitial, rewarded ad (xdotool)"
  local out="$ARTIFACTS/ads" level shot
  rm -rf "$out"
  mkdir -p "$out"
  level="$(dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --list-packs | awk '$1 == "pack" && $4 == "square" { print $2 ":0"; exit }')"
  [[ -n "$level" ]] || fail "ads: the catalogue has no square pack"
  if ! xvfb-run -a -s "-screen 0 1280x1024x24" bash -c \
      "ROOT='$ROOT'; ADS_OUT='$out'; ADS_LAYOUT='$out/layout.txt'; ADS_SEEN=0;
       $(declare -f ads_await ads_keep ads_click ads_key ads_play ads_coins ads_saved_coins ads_drive); ads_drive '$level'"; then
    grep -v '^ALSA lib' "$out/app.log" | tail -n 40 >&2 || true
    fail "the ads run failed (log: $out/app.log)"
  fi
  grep -E '^\[DesktopAdNetwork\] Showing|^Showing Interstial|^Showin Rewarded|^Reward Recived' "$out/app.log" || true
  for shot in not-enough interstitial rewarded reward-granted; do
    cp "$out/$shot.png" "$SCREENSHOTS/$shot.png" || fail "ads: no $shot screenshot"
    check_screenshot "$SCREENSHOTS/$shot.png"
  done
}

ads_stage
