# Ads that keep to a desktop's manners, in the window, under a small window manager (openbox, for this stage
# only, so the window can be minimised and another window can take the focus):
# - the launch ad left up past the 8 s launch deadline, then Escape: the ad closes, the game opens, and the app
#   is still running (the key the ad took never reaches the home screen's quit);
# - the focus lost to another window and regained: no app-open ad;
# - the window minimised for longer than the configured away time (3 s here, through --config-dir), then
#   restored: one app-open ad.
# The layout file of --print-layout says what shows. Keeps artifacts/screenshots/etiquette-launch.png and
# etiquette-return.png.

etiquette_shows() { grep -c '^Showing app open ad\.$' "$ETIQUETTE_OUT/app.log" || true; }

etiquette_alive() {
  kill -0 "$LAYOUT_APP" 2>/dev/null || { echo "etiquette: the app ended $1" >&2; return 1; }
}

etiquette_drive() {
  local i started other shows
  started=$SECONDS
  POLYFIT_ADS=on POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$ETIQUETTE_OUT/data" \
    --config-dir "$ETIQUETTE_OUT/config" --print-layout "$LAYOUT" --shots "$ETIQUETTE_OUT/shots" --size 540x960 \
    >"$ETIQUETTE_OUT/app.log" 2>&1 &
  LAYOUT_APP=$!
  layout_window || return 1

  # The launch ad, left up past the deadline; Escape at about 10 s.
  layout_await '^screen splash$' '^ad appopen$' '^button close_button ' || return 1
  layout_keep etiquette-launch || return 1
  while ((SECONDS - started < 10)); do sleep 0.2; done
  etiquette_alive "while the launch ad was up" || return 1
  if grep -q '^The launch deadline' "$ETIQUETTE_OUT/app.log"; then echo "etiquette: the deadline went on under the launch ad" >&2; return 1; fi
  layout_key Escape
  layout_await '^screen main$' '^popup none$' '^ad none$' '^button play_button ' || return 1
  sleep 2
  etiquette_alive "after Escape closed the launch ad" || return 1
  grep -q '^App open ad full screen content closed\.$' "$ETIQUETTE_OUT/app.log" || { echo "etiquette: Escape did not close the launch ad" >&2; return 1; }
  for i in $(seq 1 50); do grep -q '^App open ad loaded' "$ETIQUETTE_OUT/app.log" && [[ "$(grep -c '^App open ad loaded' "$ETIQUETTE_OUT/app.log")" -ge 2 ]] && break; sleep 0.1; done

  # The focus to another window for longer than the away time, and back: a pause, and no ad.
  xmessage -geometry 300x100+10+10 "elsewhere" >/dev/null 2>&1 &
  other=$!
  for i in $(seq 1 50); do
    ETIQUETTE_OTHER="$(xdotool search --onlyvisible --name '^xmessage$' 2>/dev/null | head -n 1 || true)"
    [[ -n "$ETIQUETTE_OTHER" ]] && break
    sleep 0.1
  done
  [[ -n "$ETIQUETTE_OTHER" ]] || { echo "etiquette: no other window to take the focus" >&2; kill "$other" 2>/dev/null; return 1; }
  xdotool windowactivate --sync "$ETIQUETTE_OTHER" 2>/dev/null || xdotool windowfocus "$ETIQUETTE_OTHER"
  sleep 4
  xdotool windowactivate --sync "$LAYOUT_WID" 2>/dev/null || xdotool windowfocus "$LAYOUT_WID"
  sleep 2
  kill "$other" 2>/dev/null || true
  wait "$other" 2>/dev/null || true
  grep -q '^\[RaylibHost\] Paused (window unfocused)$' "$ETIQUETTE_OUT/app.log" || { echo "etiquette: the window never lost the focus" >&2; return 1; }
  shows="$(etiquette_shows)"
  [[ "$shows" == 1 ]] || { echo "etiquette: $shows app-open ads after the focus came back (1, the launch ad, expected)" >&2; return 1; }
  etiquette_alive "after the focus came back" || return 1

  # Minimised past the away time, then restored: one ad.
  xdotool windowminimize --sync "$LAYOUT_WID"
  for i in $(seq 1 50); do grep -q '^\[RaylibHost\] Paused (window minimised)$' "$ETIQUETTE_OUT/app.log" && break; sleep 0.1; done
  grep -q '^\[RaylibHost\] Paused (window minimised)$' "$ETIQUETTE_OUT/app.log" || { echo "etiquette: the window was not minimised" >&2; return 1; }
  sleep 4
  xdotool windowactivate --sync "$LAYOUT_WID" 2>/dev/null || xdotool windowmap "$LAYOUT_WID"
  layout_await '^ad appopen$' '^button close_button ' || return 1
  layout_keep etiquette-return || return 1
  shows="$(etiquette_shows)"
  [[ "$shows" == 2 ]] || { echo "etiquette: $shows app-open ads after the restore (2 expected)" >&2; return 1; }
  layout_click close_button
  layout_await '^screen main$' '^ad none$' '^button play_button ' || return 1
  layout_quit 1 0 || return 1
  echo "etiquette: launch ad past the deadline closed by Escape, no ad on a focus change, one after a minimise"
}

etiquette_stage() {
  step "Ad etiquette in a window: Escape under the launch ad, focus changes and a minimise (openbox, xdotool)"
  local out="$ARTIFACTS/etiquette" wm rc=0
  fresh_dir "$out"
  if ! command -v openbox >/dev/null 2>&1; then
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends openbox >/dev/null || fail "etiquette: openbox cannot be installed"
  fi
  shipped_config "$out/config"
  # Every load fills within a second, the close button after 1 s, the shipped 8 s deadline, a return after 3 s away.
  app_open_config "$out/config" 8 '{"seed": 1, "initDelaySeconds": 0.5, "loadDelaySeconds": {"min": 0.3, "max": 0.6}, "fillRate": 1,
    "displayFailRate": 0, "closeAfterSeconds": 1, "minAwaySeconds": 3, "failureScript": []}'
  openbox >"$out/openbox.log" 2>&1 &
  wm=$!
  sleep 1
  kill -0 "$wm" 2>/dev/null || { cat "$out/openbox.log" >&2; fail "etiquette: openbox did not start"; }
  (ETIQUETTE_OUT=$out LAYOUT_OUT=$out LAYOUT_TAG=etiquette LAYOUT=$out/layout.txt LAYOUT_SEEN=0; etiquette_drive) || rc=1
  kill "$wm" 2>/dev/null || true
  wait "$wm" 2>/dev/null || true
  if ((rc != 0)); then
    log_tail 40 "$out/app.log"
    fail "the ad etiquette run failed (log: $out/app.log)"
  fi
  grep -E '^\[RaylibHost\] (Paused|Resumed)|^Showing app open ad|^\[DesktopAppOpenAds\]|^App State changed' "$out/app.log" || true
  keep_shots "$out" "" etiquette-launch etiquette-return
}

etiquette_stage
