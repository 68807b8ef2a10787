# Ads by mouse in the window, with the CI configuration of .ci/ads-config (an interstitial at every level start,
# short ad times, every load filled, no coins at the start): on the first level a hint with no coins opens the
# not-enough popup, whose reward button appears once the rewarded ad has loaded; the level is played and "Next
# Level" starts the next one, where the interstitial shows; it is closed once its close button appears; back
# home, "free coins" starts the rewarded ad, which is watched to the end and closed; the reward popup shows the
# coins; the app quits and the save file must hold the coins plus the reward. The layout file of --print-layout
# says where each button is. Keeps artifacts/screenshots/not-enough.png, interstitial.png, rewarded.png and
# reward-granted.png.

ads_coins() { sed -n 's/^coins //p' <<<"$LAYOUT_TEXT"; }

# ads_saved_coins SAVE: the coins in the save file (each UTF-16 unit of the JSON is scrambled with 0x159).
ads_saved_coins() {
  perl -Mopen=:std,:encoding\(UTF-8\) -0777 -ne 'print join "", map { chr(ord($_) ^ 0x159) } split //' "$1" |
    grep -oE '"currency_manager":\{"amounts":\{[^}]*"coins":-?[0-9]+' | grep -oE -- '-?[0-9]+$'
}

ads_drive() {
  local level=$1 i
  POLYFIT_ADS=on dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --scene Main --data-dir "$ADS_OUT/data" \
    --config-dir "$ROOT/.ci/ads-config" --level "$level" --print-layout "$LAYOUT" --shots "$ADS_OUT/shots" >"$ADS_OUT/app.log" 2>&1 &
  LAYOUT_APP=$!
  layout_window || return 1

  layout_await '^screen game$' '^popup none$' '^ad none$' '^piece ' || return 1
  [[ "$(ads_coins)" == 0 ]] || { echo "ads: the CI configuration should start with no coins" >&2; return 1; }
  layout_key h
  layout_await '^popup not_enough_coins$' '^button reward_ad_button ' || return 1
  layout_keep not-enough || return 1
  layout_click close_button
  layout_await '^screen game$' '^popup none$' '^ad none$' '^piece ' || return 1
  layout_play
  layout_await '^popup level_complete$' '^button next_level_button ' || return 1
  grep -q '^Interstitial loaded$' "$ADS_OUT/app.log" || { echo "ads: no interstitial loaded before the next level" >&2; return 1; }
  layout_click next_level_button
  layout_await '^ad interstitial$' '^button close_button ' || return 1
  layout_keep interstitial || return 1
  layout_click close_button
  layout_await '^screen game$' '^ad none$' || return 1
  grep -q '^Interstitial dismissed = ' "$ADS_OUT/app.log" || { echo "ads: the close did not reach the controller" >&2; return 1; }
  layout_key Escape
  layout_await '^screen main$' '^popup none$' '^button free_coins_button ' || return 1
  local before
  before="$(ads_coins)"
  layout_click free_coins_button
  layout_await '^ad rewarded watching$' || return 1
  layout_keep rewarded || return 1
  layout_await '^ad rewarded earned$' '^button close_button ' || return 1
  layout_click close_button
  layout_await '^ad none$' '^popup reward_ad_granted$' '^button ok_button ' || return 1
  layout_keep reward-granted || return 1
  ADS_REWARD="$(awk -F'[:,]' '/"reward_Value"/ { gsub(/ /, "", $2); print $2; exit }' "$ROOT/.ci/ads-config/ads.json")"
  [[ "$(ads_coins)" == $((before + ADS_REWARD)) ]] || { echo "ads: coins $(ads_coins), expected $before + $ADS_REWARD" >&2; return 1; }
  layout_click ok_button
  layout_await '^screen main$' '^popup none$' || return 1
  layout_quit 1 0 || return 1
  local saved
  saved="$(ads_saved_coins "$ADS_OUT/data/save.txt")"
  [[ "$saved" == $((before + ADS_REWARD)) ]] || { echo "ads: the save holds $saved coins, expected $((before + ADS_REWARD))" >&2; return 1; }
  echo "ads: coins $before -> $saved (reward $ADS_REWARD), saved"
}

ads_stage() {
  step "Ads in a window: not-enough popup, interstitial, rewarded ad (xdotool)"
  local out="$ARTIFACTS/ads" level
  fresh_dir "$out"
  level="$(dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --list-packs | awk '$1 == "pack" && $4 == "square" { print $2 ":0"; exit }')"
  [[ -n "$level" ]] || fail "ads: the catalogue has no square pack"
  ADS_OUT=$out layout_run ads "$out" ads ads_drive "$level"
  grep -E '^\[DesktopAdNetwork\] Showing|^Showing Interstial|^Showin Rewarded|^Reward Recived' "$out/app.log" || true
  keep_shots "$out" "" not-enough interstitial rewarded reward-granted
}

ads_stage
