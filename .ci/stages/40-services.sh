# The outside services in a real window, with the device's questions on (the other stages run with
# POLYFIT_PROMPTS=off): the consent question on a first start, answered by a click on "Allow"; the review card
# after a level completion, once the level-complete popup has closed (the card's level count set to 1); the JSON-line files of the tracker and analytics; and no token anywhere but the
# tracker's event records.

# services_play OUT LEVEL: the level started at once on a fresh device, with the review card's level count set to
# 1 through --config-dir; "Allow" is clicked on the consent question, then the level is played by mouse. The card
# must not come over the level-complete popup: it shows once Escape has closed the popup, and is photographed
# then. The next Escapes close the card (it holds the keys while it is up), the game screen, and quit at home.
services_play() {
  # The configuration (with its tokens) stays outside $out, whose files are searched for tokens.
  local out=$1 level=$2 config="$ARTIFACTS/services-config" app wid i rc=0 kind n px py tx ty hold=1.0
  rm -rf "$config"
  mkdir -p "$config"
  cp "$ROOT"/assets/config/*.json "$config/"
  sed -i -E 's/"minCompletedLevels": *[0-9]+/"minCompletedLevels": 1/' "$config/services.json"
  grep -q '"minCompletedLevels": 1' "$config/services.json" || { echo "services: no minCompletedLevels in services.json" >&2; return 1; }
  POLYFIT_PROMPTS=on dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --config-dir "$config" \
    --print-solution "$out/solution.txt" --shots "$out/shots" --data-dir "$out/data" --level "$level" >"$out/app.log" 2>&1 &
  app=$!
  wid="$(window_of "$app")" || { echo "services: no Polyfit window" >&2; wait "$app"; return 1; }
  for i in $(seq 1 100); do grep -q '^\[RaylibHost\] Text font' "$out/app.log" && break; sleep 0.1; done
  sleep 1.5
  # "Allow" lies 410 reference units below the middle of the window; the canvas scale is sqrt(W/1080 * H/1920).
  eval "$(xdotool getwindowgeometry --shell "$wid")"
  local y
  y="$(awk -v w="$WIDTH" -v h="$HEIGHT" 'BEGIN { printf "%d", h / 2 + 410 * sqrt(w / 1080 * h / 1920) }')"
  xdotool mousemove --window "$wid" $((WIDTH / 2)) "$y"
  sleep 0.06
  xdotool mousedown 1
  sleep 0.04
  xdotool mouseup 1
  sleep 0.5
  for i in $(seq 1 600); do [[ -s "$out/solution.txt" ]] && break; sleep 0.1; done
  while read -r kind n px py tx ty; do
    [[ "$kind" == piece ]] || continue
    drag_piece "$wid" "$px" "$py" "$tx" "$ty" "$hold"
    hold=0.25
  done <"$out/solution.txt"
  for i in $(seq 1 200); do [[ -s "$out/shots/after.png" ]] && break; sleep 0.1; done
  [[ -s "$out/shots/after.png" ]] || { echo "services: the level-complete popup never showed" >&2; kill "$app" 2>/dev/null; wait "$app"; return 1; }
  sleep 2
  if grep -q '^\[DesktopReview\] Showing the review card$' "$out/app.log"; then
    echo "services: the review card came over the level-complete popup" >&2
    rc=1
  fi
  # Escape closes the popup; the card follows once it has faded out.
  xdotool keydown Escape
  sleep 0.04
  xdotool keyup Escape
  for i in $(seq 1 50); do grep -q '^\[DesktopReview\] Showing the review card$' "$out/app.log" && break; sleep 0.1; done
  if grep -q '^\[DesktopReview\] Showing the review card$' "$out/app.log"; then
    sleep 0.8
    import -window "$wid" "$out/review.png" || { echo "services: the review card could not be photographed" >&2; rc=1; }
  else
    echo "services: no review card after the popup closed" >&2
    rc=1
  fi
  for i in 1 2 3; do
    kill -0 "$app" 2>/dev/null || break
    xdotool keydown Escape
    sleep 0.04
    xdotool keyup Escape
    sleep 0.9
  done
  for i in $(seq 1 50); do kill -0 "$app" 2>/dev/null || break; sleep 0.1; done
  if kill -0 "$app" 2>/dev/null; then echo "services: the app did not quit on Escape at home" >&2; kill "$app" 2>/dev/null || true; rc=1; fi
  wait "$app" || rc=1
  return $rc
}

# Fails when a token of the configuration shows up in a file of $1 (logs included), except the event tokens
# in the tracker's records.
services_check_tokens() {
  local dir=$1 config="$ROOT/assets/config/services.json" token file
  local secrets=()
  mapfile -t secrets < <(grep -oE '"(appToken|registrationToken)": *"[^"]+"' "$config" | sed -E 's/.*: *"([^"]+)"/\1/')
  for token in "${secrets[@]}"; do
    if grep -rlF -- "$token" "$dir" >/dev/null; then fail "a token of the configuration was written to $(grep -rlF -- "$token" "$dir" | head -n 1)"; fi
  done
  while read -r token; do
    while read -r file; do
      [[ "$(basename "$file")" == tracker.jsonl ]] || fail "the event token $token was written to $file"
    done < <(grep -rlF -- "\"$token\"" "$dir" || true)
  done < <(sed -n '/"eventTokens"/,/}/p' "$config" | grep -oE ': *"[a-z0-9]{6}"' | grep -oE '[a-z0-9]{6}')
  echo "no token outside the tracker's event records in $dir"
}

services_stage() {
  step "Outside services in a window (consent question, review card, tracker and analytics records)"
  local out="$ARTIFACTS/services" data n_install n_open level
  data="$ARTIFACTS/data-consent"
  rm -rf "$out" "$data"
  mkdir -p "$out"

  # A first start: the consent question over the home screen; long enough for the tracker's start delay.
  POLYFIT_PROMPTS=on app_in_window consent 7
  grep -q '^deviceUniqueIdentifier = ' "$ARTIFACTS/consent.log" || fail "the tracker handler did not start"
  # A second start on the same device: one install, two app opens.
  POLYFIT_PROMPTS=on dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- \
    --smoke 2 --data-dir "$data" >"$ARTIFACTS/consent-again.log" 2>&1 || fail "the second start failed (log: $ARTIFACTS/consent-again.log)"
  for f in analytics.jsonl tracker.jsonl; do
    [[ -s "$data/services/$f" ]] || fail "no services/$f after the runs"
  done
  n_install="$(grep -c '"event":"InstallCount"' "$data/services/analytics.jsonl" || true)"
  n_open="$(grep -c '"event":"AppOpen"' "$data/services/analytics.jsonl" || true)"
  echo "two starts: $n_install InstallCount, $n_open AppOpen"
  [[ "$n_install" == 1 && "$n_open" == 2 ]] || fail "two starts gave $n_install InstallCount and $n_open AppOpen (1 and 2 expected)"

  # A level played by mouse after "Allow": the review card once the level-complete popup has closed.
  level="$(dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --list-packs | awk '$1 == "pack" && $4 == "square" { print $2 ":0"; exit }')"
  [[ -n "$level" ]] || level="squares:1"
  echo "review: --level $level"
  if ! (services_play "$out" "$level"); then
    log_tail 30 "$out/app.log"
    fail "the services play failed (log: $out/app.log)"
  fi
  grep -q '^The user has approved access to app-related data for device tracking\.$' "$out/app.log" \
    || fail "the click on Allow did not answer the consent question (log: $out/app.log)"
  grep -q '"tracking_consent": "3"' "$out/data/prefs.json" || fail "the consent answer was not kept"
  grep -q '^Requested Review$' "$out/app.log" || fail "the level completion asked for no review"
  grep -q '^\[DesktopReview\] The player chose not now$' "$out/app.log" || fail "Escape did not close the review card"
  grep -q '^\[DesktopReview\] Showing the review card$' "$out/app.log" || fail "no review card after the level-complete popup closed"
  cp "$out/review.png" "$SCREENSHOTS/review.png" || fail "no screenshot of the review card"
  check_screenshot "$SCREENSHOTS/review.png"
  for f in analytics.jsonl tracker.jsonl; do
    [[ -s "$out/data/services/$f" ]] || fail "no services/$f after the level was played"
  done
  services_check_tokens "$out"
  services_check_tokens "$data"
  services_check_tokens "$ARTIFACTS/consent.log"
}

services_stage
