# The start-up as a player sees it, in the window: the app opens on its default scene, the splash shows its
# progress, the launch ad (an app-open house ad) comes over it, its close button is clicked with the mouse once it
# appears, and the home screen follows. The shipped configuration with a copy of app-open.json that fills every
# load, never fails a show, lets the ad close after 2 s and puts the launch deadline out of the way. The layout
# file of --print-layout says what shows and where the buttons are. Keeps artifacts/screenshots/splash.png,
# app-open.png and home-after-ad.png.

startup_drive() {
  local i
  POLYFIT_ADS=on POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --data-dir "$STARTUP_OUT/data" \
    --config-dir "$STARTUP_OUT/config" --print-layout "$LAYOUT" --shots "$STARTUP_OUT/shots" >"$STARTUP_OUT/app.log" 2>&1 &
  LAYOUT_APP=$!
  layout_window || return 1

  layout_await '^screen splash$' '^ad none$' || return 1
  layout_keep splash || return 1
  layout_await '^screen splash$' '^ad appopen$' '^button call_to_action ' || return 1
  layout_keep app-open || return 1
  layout_await '^ad appopen$' '^button close_button ' || return 1
  layout_click close_button
  layout_await '^screen main$' '^popup none$' '^ad none$' '^button play_button ' || return 1
  layout_keep home-after-ad || return 1
  grep -q '^App open ad full screen content closed\.$' "$STARTUP_OUT/app.log" || { echo "startup: the close did not reach the controller" >&2; return 1; }
  grep -q '^_game start$' "$STARTUP_OUT/app.log" || { echo "startup: the ad controller did not hear that the game started" >&2; return 1; }
  if grep -q '^The launch deadline' "$STARTUP_OUT/app.log"; then echo "startup: the deadline, not the ad, opened the game" >&2; return 1; fi
  layout_quit 1 0 || return 1
  echo "startup: splash, launch ad closed by its button, home screen"
}

startup_stage() {
  step "Start-up in a window: splash, launch ad closed by mouse, home screen (xdotool)"
  local out="$ARTIFACTS/startup"
  fresh_dir "$out"
  shipped_config "$out/config"
  # The shipped unit id, with a service that always fills and a close button after 2 s.
  app_open_config "$out/config" 60 '{"seed": 1, "initDelaySeconds": 1.5, "loadDelaySeconds": {"min": 0.5, "max": 0.8}, "fillRate": 1,
    "displayFailRate": 0, "closeAfterSeconds": 2, "failureScript": []}'
  STARTUP_OUT=$out layout_run startup "$out" start-up startup_drive
  grep -E '^\[StartupLoader\]|^Showing app open ad|^\[DesktopAppOpenAds\] Showing|^App open ad full screen' "$out/app.log" || true
  keep_shots "$out" "" splash app-open home-after-ad
  cmp -s "$SCREENSHOTS/splash.png" "$SCREENSHOTS/app-open.png" && fail "startup: the launch ad did not change the picture"
  return 0
}

startup_stage
