# Music in the window: records the null sink's monitor while the app runs its default scene and fails unless
# music is heard; then turns music off in the settings popup with the mouse and checks that the sink goes
# silent. Keeps artifacts/screenshots/settings.png (the popup, music switched off) and artifacts/music/.

# Positions at the default 540x960 window (half the 1080x1920 canvas), used when the printed layout does not name
# them: the home screen's gear in the top-left corner, and the music switch in the popup's first row.
MUSIC_GEAR_X=55
MUSIC_GEAR_Y=48
MUSIC_SWITCH_OFF_X=360
MUSIC_SWITCH_Y=371

# music_levels RAW: one line per 100 ms window of a 8 kHz mono s16le recording, its RMS level in dBFS.
music_levels() {
  od -An -v -t d2 -w2 "$1" | awk '
    { s += $1 * $1; if (++n == 800) { r = sqrt(s / n) / 32768; printf "%.1f\n", (r > 0 ? 20 * log(r) / log(10) : -200); s = 0; n = 0 } }'
}

# music_at NAME [N]: "X Y" of the N-th (from 1) button NAME in the app's latest printed layout, or nothing.
music_at() {
  [[ -s "$MUSIC_LAYOUT" ]] || return 0
  awk -v n="$1" -v k="${2:-1}" '$1 == "button" && $2 == n { if (++c == k) { print $3, $4; exit } }' "$MUSIC_LAYOUT"
}

# music_click X Y: a press and release held 40 ms, at window pixels.
music_click() {
  xdotool mousemove --window "$MUSIC_WID" "$1" "$2"
  sleep 0.06
  xdotool mousedown 1
  sleep 0.04
  xdotool mouseup 1
}

# music_record RAW SECONDS: the sink's monitor, mono at 8 kHz.
music_record() {
  parec -d ci_null.monitor --format=s16le --channels=1 --rate=8000 --raw >"$1" &
  local rec=$!
  sleep "$2"
  kill "$rec" 2>/dev/null || true
  wait "$rec" 2>/dev/null || true
}

# drive_music OUT: runs the app and listens; every step writes a line to OUT/steps.txt.
drive_music() {
  local out=$1 app i rc=0
  # The device's questions (consent, review) stay off, as in the other scripted stages: they would cover the gear.
  MUSIC_LAYOUT="$out/layout.txt"
  POLYFIT_PROMPTS=off dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- \
    --smoke 40 --screenshot "$out/settings.png" --data-dir "$out/data" --print-layout "$MUSIC_LAYOUT" >"$out/app.log" 2>&1 &
  app=$!
  if ! MUSIC_WID="$(window_of "$app")"; then
    echo "music: no Polyfit window" >&2
    wait "$app" || true
    return 1
  fi
  # A first run renders the tracks in the background (a few seconds, more on a busy machine): listen from
  # the moment the first is ready; the player starts it at once (or at its first check, 2 s after start).
  for i in $(seq 1 900); do
    grep -q '^\[MusicTracks\] ' "$out/app.log" && break
    kill -0 "$app" 2>/dev/null || break
    sleep 0.1
  done
  grep -q '^\[MusicTracks\] ' "$out/app.log" || { echo "music: no track was made" >&2; wait "$app" || true; return 1; }
  music_record "$out/music.raw" 14
  echo "recorded music" >>"$out/steps.txt"
  # Where the gear and the music row are drawn comes from the printed layout; the fixed positions stand in.
  local x y
  read -r x y < <(music_at settings_button) || true
  music_click "${x:-$MUSIC_GEAR_X}" "${y:-$MUSIC_GEAR_Y}"
  sleep 1.2
  x="" y=""
  grep -q '^popup settings' "$MUSIC_LAYOUT" 2>/dev/null && { read -r x y < <(music_at caption 1) || true; }
  music_click "${x:-$MUSIC_SWITCH_OFF_X}" "${y:-$MUSIC_SWITCH_Y}"
  sleep 1.0
  music_record "$out/silence.raw" 5
  # Silence from an app that has already gone would prove nothing.
  if kill -0 "$app" 2>/dev/null; then
    echo "recorded silence" >>"$out/steps.txt"
  else
    echo "music: the app ended before the silence was recorded" >&2
    rc=1
  fi
  wait "$app" || rc=1
  return $rc
}

music_check() {
  step "Music heard in the window, then silenced from the settings popup (parec, xdotool)"
  [[ -n "${XDG_RUNTIME_DIR:-}" ]] && export -p | grep -q ' XDG_RUNTIME_DIR=' ||
    fail "XDG_RUNTIME_DIR is not exported: the app would not find the PulseAudio server"
  [[ -S "$XDG_RUNTIME_DIR/pulse/native" ]] || fail "no PulseAudio server in $XDG_RUNTIME_DIR (see artifacts/pulseaudio.log)"
  command -v parec >/dev/null || fail "parec (pulseaudio-utils) is not installed"
  local out="$ARTIFACTS/music" heard total loud
  fresh_dir "$out"
  if ! (drive_music "$out"); then
    log_tail 30 "$out/app.log"
    fail "the music run failed (log: $out/app.log)"
  fi
  grep -E '^\[(MusicTracks|SettingsPopup)\]|MusicPlayer|SHOW THIS POPUP' "$out/app.log" || true
  grep -q '^recorded silence' "$out/steps.txt" 2>/dev/null || fail "the music run did not get to the silence check"

  # Music: after the first 3 s of listening, sound (above -60 dBFS) in at least 90% of the 100 ms windows.
  music_levels "$out/music.raw" >"$out/music-levels.txt"
  total="$(tail -n +31 "$out/music-levels.txt" | wc -l)"
  heard="$(tail -n +31 "$out/music-levels.txt" | awk '$1 > -60' | wc -l)"
  echo "music: sound in $heard of $total windows after the first 3 s (levels in $out/music-levels.txt)"
  ((total >= 80)) || fail "the music recording is too short ($total windows after 3 s)"
  ((heard * 10 >= total * 9)) || fail "no music on the home screen: sound in only $heard of $total windows"

  grep -q '^SHOW THIS POPUP settings' "$out/app.log" || fail "the click on the gear did not open the settings popup"
  grep -q '^\[SettingsPopup\] Music off' "$out/app.log" || fail "the click on the music switch did not turn music off"

  # Silence: with music off, the sink carries nothing but digital silence (a stray effect may take two windows).
  music_levels "$out/silence.raw" >"$out/silence-levels.txt"
  total="$(wc -l <"$out/silence-levels.txt")"
  loud="$(awk '$1 > -70' "$out/silence-levels.txt" | wc -l)"
  echo "music off: $loud of $total windows above -70 dBFS"
  ((total >= 30)) || fail "the silence recording is too short ($total windows)"
  ((loud <= 2)) || fail "music still heard after it was switched off ($loud of $total windows above -70 dBFS)"

  cp "$out/settings.png" "$SCREENSHOTS/settings.png" 2>/dev/null || fail "no screenshot of the settings popup"
  check_screenshot "$SCREENSHOTS/settings.png"
}

music_check
