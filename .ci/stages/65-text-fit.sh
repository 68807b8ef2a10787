# Text fit: every screen and popup walked by mouse in a window at several sizes, failing on any text drawn wider
# or taller than its box and on any two pressable boxes that overlap (the `text` and `button` lines of the app's
# --print-layout file). One walk per window size, all sizes at once, each on its own display:
#   splash (and the app-open ad over it), the consent question, home, settings, every page of bundles, the unlock
#   offer of a locked pack and "not enough coins" after it, a pack's level list, the interstitial, the game screen
#   with and without a lifted piece, "not enough coins" from a hint, the rewarded ad watching and paid, the
#   reward popup, level complete with the gift, the review card, the editor (fresh and cut), "My levels", its
#   rename popup (fresh and with the longest name typed) and the row renamed, the daily level and its level complete.
# It runs with ads and the device's questions on and the configuration in .ci/text-fit-config (a gift at every
# level, no coins at the start, an interstitial at every level start, short ads). The stage walks the default
# font at 540x960, 800x600, 1280x800 and 1920x1080, and Liberation Sans and FreeSans (fonts-liberation,
# fonts-freefont-ttf) at 540x960 and 1280x800, the three walks at once.
#
# Reuse: text_fit_walk WxH... [-- APP OPTION...], e.g.
#   text_fit_walk 540x960 1280x800 -- --language de
# keeps artifacts/text-fit/NAME-WxH/ (NAME from the options, here language-de, or $TEXT_FIT_NAME) (layouts, screenshots of each state, app log) and fails with every fault
# found, each named by its walk, size and state.

# text_fit_faults STATE: the faults of the taken layout, one line each, appended to $FIT_FAULTS.
text_fit_faults() {
  awk -v where="$LAYOUT_TAG $1" -v ww="${FIT_SIZE%x*}" -v wh="${FIT_SIZE#*x}" '
    $1 == "text" {
      content = $0; for (k = 0; k < 7; k++) sub(/^[^ ]+ /, "", content)
      if ($6 > $4 || $7 > $5) printf "%s: text %s drawn %dx%d in a box of %dx%d at %d,%d\n", where, content, $6, $7, $4, $5, $2, $3
    }
    $1 == "button" {
      n++; name[n] = $2; w = $(NF - 1); h = $NF
      x0[n] = $3 - w / 2; x1[n] = $3 + w / 2; y0[n] = $4 - h / 2; y1[n] = $4 + h / 2
    }
    END {
      # Boxes touching or crossing by a rounding pixel are not an overlap; a box over the whole window is the
      # press-outside-to-close backdrop under a card, not a button beside the others.
      for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) {
        if (x1[i] - x0[i] >= ww && y1[i] - y0[i] >= wh || x1[j] - x0[j] >= ww && y1[j] - y0[j] >= wh) continue
        ox = (x1[i] < x1[j] ? x1[i] : x1[j]) - (x0[i] > x0[j] ? x0[i] : x0[j])
        oy = (y1[i] < y1[j] ? y1[i] : y1[j]) - (y0[i] > y0[j] ? y0[i] : y0[j])
        if (ox > 1 && oy > 1) printf "%s: buttons %s and %s overlap by %dx%d\n", where, name[i], name[j], ox, oy
      }
    }' <<<"$LAYOUT_TEXT" >>"$FIT_FAULTS"
}

# text_fit_take STATE PATTERN...: waits for the state's layout, keeps its screenshot and checks it.
text_fit_take() {
  local state=$1
  shift
  layout_await "$@" || { echo "$LAYOUT_TAG: $state never showed" >&2; return 1; }
  layout_keep "$state" || return 1
  text_fit_faults "$state"
  echo "$LAYOUT_TAG: $state checked"
}

# text_fit_maybe STATE SECONDS PATTERN...: as text_fit_take for a state that may not come (returns 1 then).
text_fit_maybe() {
  local state=$1 wait=$2
  shift 2
  LAYOUT_WAIT=$((wait * 10)) layout_await "$@" 2>/dev/null || { echo "$LAYOUT_TAG: $state did not show"; return 1; }
  layout_keep "$state" || return 1
  text_fit_faults "$state"
  echo "$LAYOUT_TAG: $state checked"
}

# text_fit_click NAME / text_fit_key KEY: as layout_click and layout_key, held 150 ms: with four windows drawing at
# once a frame can take longer than the usual hold, and a press and release in one frame is lost.
text_fit_click() {
  local x y
  read -r x y < <(awk -v n="$1" '$1 == "button" && $2 == n { print $3, $4; exit }' <<<"$LAYOUT_TEXT")
  [[ -n "$x" ]] || { echo "$LAYOUT_TAG: no button $1 on screen" >&2; grep '^button' <<<"$LAYOUT_TEXT" >&2; return 1; }
  xdotool mousemove --window "$LAYOUT_WID" "$x" "$y"
  sleep 0.1
  xdotool mousedown 1
  sleep 0.15
  xdotool mouseup 1
  sleep 0.1
}

text_fit_key() {
  xdotool keydown "$1"
  sleep 0.15
  xdotool keyup "$1"
  sleep 0.2
}

# text_fit_home [FROM]: Escape, pressed again where a busy frame lost it, until the home screen shows without a popup.
text_fit_home() {
  local i
  for i in $(seq 1 8); do
    grep -q '^screen main$' <<<"$LAYOUT_TEXT" && grep -q '^popup none$' <<<"$LAYOUT_TEXT" && return 0
    text_fit_key Escape
    LAYOUT_WAIT=50 layout_await '^layout ' 2>/dev/null || true
  done
  grep -q '^screen main$' <<<"$LAYOUT_TEXT" || { echo "$LAYOUT_TAG: Escape did not lead home${1:+ $1}" >&2; return 1; }
}

# text_fit_play: the pieces of the taken game layout dragged onto their places (as layout_play, held longer),
# again for any a busy frame dropped, until the level-complete popup shows.
text_fit_play() {
  local try kind n px py tx ty k
  for try in 1 2 3 4 5; do
    while read -r kind n px py tx ty; do
      [[ "$kind" == piece ]] || continue
      xdotool mousemove --window "$LAYOUT_WID" "$px" "$py"
      sleep 0.1
      xdotool mousedown 1
      sleep 0.15
      for k in $(seq 1 12); do
        xdotool mousemove --window "$LAYOUT_WID" $((px + (tx - px) * k / 12)) $((py + (ty - py) * k / 12))
        sleep 0.03
      done
      sleep 0.3
      xdotool mouseup 1
      sleep 0.3
    done <<<"$LAYOUT_TEXT"
    layout_await '^popup level_complete$|^piece ' || return 1
    grep -q '^popup level_complete$' <<<"$LAYOUT_TEXT" && return 0
    # A layout written while a piece was on its way (held still long enough) is not the end of the drops.
    for k in 1 2 3; do
      grep -q '^lifted ' <<<"$LAYOUT_TEXT" || break
      LAYOUT_WAIT=30 layout_await '^popup level_complete$|^piece ' 2>/dev/null || break
      grep -q '^popup level_complete$' <<<"$LAYOUT_TEXT" && return 0
    done
    if grep -q '^lifted ' <<<"$LAYOUT_TEXT"; then
      # A release the window missed: the piece still hangs on the pointer; press and let go where it is.
      echo "$LAYOUT_TAG: a piece stayed held after its drop; letting go again"
      xdotool mousedown 1
      sleep 0.15
      xdotool mouseup 1
      layout_await '^popup level_complete$|^piece ' || return 1
      grep -q '^popup level_complete$' <<<"$LAYOUT_TEXT" && return 0
    fi
  done
  echo "$LAYOUT_TAG: the level was not completed" >&2
  return 1
}

# text_fit_press NAME STATE PATTERN...: NAME pressed, then the state taken as text_fit_take does; pressed again
# (up to three times) while no such layout comes within 8 s and the button is still there: a busy frame can
# lose a press.
text_fit_press() {
  local button=$1 state=$2 try
  shift 2
  for try in 1 2 3; do
    # Gone from the newest layout: the press was taken after all, and its state is on its way.
    ((try == 1)) || awk -v n="$button" '$1 == "button" && $2 == n { f = 1 } END { exit !f }' <<<"$LAYOUT_TEXT" || break
    text_fit_click "$button" || return 1
    if LAYOUT_WAIT=80 layout_await "$@" 2>/dev/null; then
      layout_keep "$state" || return 1
      text_fit_faults "$state"
      echo "$LAYOUT_TAG: $state checked"
      return 0
    fi
    echo "$LAYOUT_TAG: no $state 8 s after pressing $button; pressing again"
  done
  text_fit_take "$state" "$@"
}

# The button of the taken layout whose line matches PATTERN (the first one), by name.
text_fit_button() { awk -v p="$1" '$1 == "button" && $0 ~ p { print $2; exit }' <<<"$LAYOUT_TEXT"; }

text_fit_drive() {
  local size=$1 i pack bundle shown px py tx ty
  shift
  FIT_SIZE=$size
  POLYFIT_ADS=on POLYFIT_PROMPTS=on dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --size "$size" --data-dir "$LAYOUT_OUT/data" \
    --config-dir "$ROOT/.ci/text-fit-config" --print-layout "$LAYOUT" --shots "$LAYOUT_OUT/shots" "$@" >"$LAYOUT_OUT/app.log" 2>&1 &
  LAYOUT_APP=$!
  layout_window || return 1

  # The start: the splash (when it stays long enough to settle), then the app-open ad and the consent question in
  # whichever order they come, until the home screen stands alone.
  local seen_ad=0 seen_consent=0
  layout_await '^screen (splash|main)$' || return 1
  for i in $(seq 1 20); do
    if grep -q '^prompt consent_prompt$' <<<"$LAYOUT_TEXT"; then
      ((seen_consent++)) || { layout_keep consent; text_fit_faults consent; echo "$LAYOUT_TAG: consent checked"; }
      text_fit_click allow_button || return 1
    elif grep -q '^ad appopen' <<<"$LAYOUT_TEXT"; then
      if grep -q '^button close_button ' <<<"$LAYOUT_TEXT"; then
        ((seen_ad++)) || { layout_keep app-open; text_fit_faults app-open; echo "$LAYOUT_TAG: app-open checked"; }
        text_fit_click close_button
      fi
    elif grep -q '^screen splash$' <<<"$LAYOUT_TEXT"; then
      layout_keep splash && text_fit_faults splash && echo "$LAYOUT_TAG: splash checked"
    elif grep -q '^screen main$' <<<"$LAYOUT_TEXT" && grep -q '^popup none$' <<<"$LAYOUT_TEXT"; then
      break
    fi
    layout_await '^layout ' || return 1
  done
  layout_keep home && text_fit_faults home && echo "$LAYOUT_TAG: home checked"

  text_fit_press settings_button settings '^popup settings$' || return 1
  text_fit_key Escape

  # Every page of bundles; the first locked pack met is offered for the coins the player lacks.
  layout_await '^screen main$' '^popup none$' || return 1
  text_fit_press bundles_button bundles-1 '^screen bundles$' '^popup none$' '^bundle 0 [^ ]+[^g]$' || return 1
  local page=1 offered=0
  while :; do
    if ((!offered)) && pack="$(text_fit_button ' locked ')" && [[ -n "$pack" ]]; then
      offered=1
      text_fit_press "$pack" unlock '^popup purchase_pack$' '^button unlock_button ' || return 1
      text_fit_press unlock_button not-enough-unlock '^popup not_enough_coins$' || return 1
      text_fit_key Escape
      layout_await '^screen bundles$' '^popup none$' || return 1
    fi
    grep -q '^button right_button ' <<<"$LAYOUT_TEXT" || break
    bundle="$(sed -n 's/^bundle \([0-9]*\) .*/\1/p' <<<"$LAYOUT_TEXT")"
    text_fit_click right_button
    page=$((page + 1))
    text_fit_take "bundles-$page" '^screen bundles$' "^bundle $((bundle + 1)) " '^popup none$' || return 1
    grep -q ' sliding$' <<<"$(grep '^bundle ' <<<"$LAYOUT_TEXT")" && { layout_await '^screen bundles$' '^bundle [0-9]+ [^ ]+$' || return 1; }
  done
  while grep -q '^button left_button ' <<<"$LAYOUT_TEXT" && ! grep -q '^bundle 0 ' <<<"$LAYOUT_TEXT"; do
    text_fit_click left_button
    layout_await '^screen bundles$' '^popup none$' || return 1
  done

  # A pack's levels; its first level, behind the interstitial that every level start shows here.
  pack="$(text_fit_button ' open ')"
  [[ -n "$pack" ]] || { echo "$LAYOUT_TAG: no open pack on the first page" >&2; return 1; }
  text_fit_press "$pack" level-list '^screen pack_levels$' '^button level_1 ' || return 1
  text_fit_click level_1
  if text_fit_maybe interstitial 10 '^ad interstitial$' '^button close_button '; then
    text_fit_click close_button
  fi
  text_fit_take game '^screen game$' '^popup none$' '^ad none$' '^piece ' || return 1

  # A piece held over the board, then let go where it came from.
  read -r _ _ px py tx ty < <(grep -m 1 '^piece ' <<<"$LAYOUT_TEXT")
  xdotool mousemove --window "$LAYOUT_WID" "$px" "$py"
  sleep 0.06
  xdotool mousedown 1
  for i in $(seq 1 8); do
    xdotool mousemove --window "$LAYOUT_WID" $((px + (tx - px) * i / 16)) $((py + (ty - py) * i / 16))
    sleep 0.03
  done
  text_fit_take game-lifted '^screen game$' '^popup none$' '^lifted ' || return 1
  xdotool mousemove --window "$LAYOUT_WID" "$px" "$py"
  sleep 0.1
  xdotool mouseup 1

  # A hint with no coins: the offer of a rewarded ad, watched to the end.
  layout_await '^screen game$' '^popup none$' '^piece ' || return 1
  grep -q '^lifted ' <<<"$LAYOUT_TEXT" && { echo "$LAYOUT_TAG: the piece let go over the tray is still held" >&2; return 1; }
  text_fit_key h
  text_fit_take not-enough-hint '^popup not_enough_coins$' || return 1
  if LAYOUT_WAIT=80 layout_await '^popup not_enough_coins$' '^button reward_ad_button ' 2>/dev/null ||
      grep -q '^button reward_ad_button ' <<<"$LAYOUT_TEXT"; then
    text_fit_faults not-enough-hint-ad
    text_fit_press reward_ad_button rewarded '^ad rewarded watching$' || return 1
    text_fit_take rewarded-earned '^ad rewarded earned$' '^button close_button ' || return 1
    text_fit_press close_button reward-granted '^popup reward_ad_granted$' '^button ok_button ' || return 1
    text_fit_click ok_button
  else
    text_fit_key Escape
  fi

  # The level played: level complete with a gift, and the review card where the store shows it.
  layout_await '^screen game$' '^popup none$' '^ad none$' '^piece ' || return 1
  text_fit_play || return 1
  layout_keep level-complete && text_fit_faults level-complete && echo "$LAYOUT_TAG: level-complete checked"
  text_fit_maybe gift 6 '^popup level_complete$' 'text .*"\+[0-9]+"' || true
  if text_fit_maybe review 6 '^prompt review_prompt$' '^button not_now_button '; then
    text_fit_click not_now_button
    layout_await '^prompt none$' || return 1
  fi

  # Home by Escape, pressed again where a busy frame lost it.
  text_fit_home || return 1

  # The editor, its verdict after a cut, and "My levels" with that level saved; then home again.
  text_fit_click create_button
  text_fit_take editor '^screen editor$' '^popup none$' '^ecell ' || return 1
  text_fit_click cut_button
  text_fit_take editor-cut '^screen editor$' '^editor [^ ]+ [0-9]+ [0-9]+ (OneSolution|Solutions|NoSolution) ' || return 1
  text_fit_click save_button
  text_fit_click my_levels_button
  text_fit_take my-levels '^screen my_levels$' 'button play_0 ' || return 1
  # Its rename popup, the name typed on to the longest the field takes, and that name kept in its row.
  text_fit_press rename_0 rename '^popup rename_level$' '^button ok_button ' || return 1
  xdotool type --delay 40 " Wandering Wombats Wear Wide Woolly Wraps"
  text_fit_take rename-long '^popup rename_level$' 'text .*Wombats' || return 1
  text_fit_key Return
  text_fit_take my-levels-renamed '^screen my_levels$' '^popup none$' 'text .*Wombats' || return 1
  text_fit_home "from My levels" || return 1

  # The daily level and its level complete (its button shows once the puzzle is made).
  grep -q '^button daily_button ' <<<"$LAYOUT_TEXT" || text_fit_maybe home-daily 30 '^screen main$' '^popup none$' '^button daily_button ' || true
  if grep -q '^button daily_button ' <<<"$LAYOUT_TEXT"; then
    text_fit_click daily_button
    if text_fit_maybe daily-interstitial 10 '^ad interstitial$' '^button close_button '; then
      text_fit_click close_button
    fi
    text_fit_take daily '^screen game$' '^popup none$' '^ad none$' '^piece ' || return 1
    text_fit_play || return 1
    layout_keep daily-complete && text_fit_faults daily-complete && echo "$LAYOUT_TAG: daily-complete checked"
  fi

  kill "$LAYOUT_APP" 2>/dev/null || true
  wait "$LAYOUT_APP" 2>/dev/null || true
  return 0
}

# text_fit_walk WxH... [-- APP OPTION...]: the walk at each size (at once, each under its own Xvfb), then every
# fault of all of them.
text_fit_walk() {
  local sizes=() list size out pids=() tags=() k rc=0 name word
  while (($#)) && [[ $1 != -- ]]; do sizes+=("$1"); shift; done
  (($#)) && shift
  # Named for its options ("--language de" walks as language-de, a font by its file's name), unless TEXT_FIT_NAME says.
  name="${TEXT_FIT_NAME:-}"
  if [[ -z "$name" ]]; then
    for word in "$@"; do word="${word##*/}"; word="${word%.*}"; name+="${name:+-}${word#--}"; done
    name="${name:-default}"
  fi
  list="${sizes[*]}"
  step "Text fit ($name): every screen and popup at $list"
  # The music an earlier run rendered, so the walks at once do not each render it again.
  local music
  music="$(ls -d "$ARTIFACTS"/data-*/music 2>/dev/null | head -n 1 || true)"
  for size in "${sizes[@]}"; do
    out="$ARTIFACTS/text-fit/$name-$size"
    rm -rf "$out"
    mkdir -p "$out/data"
    [[ -n "$music" ]] && cp -r "$music" "$out/data/"
    : >"$out/faults.txt"
    # Each size on an X server of its own: the walks press and type at once, and one display has one pointer.
    (
      ARTIFACTS=$out LAYOUT_OUT=$out LAYOUT_TAG="$name $size" LAYOUT=$out/layout.txt LAYOUT_SEEN=0 FIT_FAULTS=$out/faults.txt
      start_display >/dev/null
      walked=0
      text_fit_drive "$size" "$@" || walked=1
      kill "$XVFB_PID" 2>/dev/null || true
      exit $walked
    ) >"$out/walk.log" 2>&1 &
    pids+=($!)
    tags+=("$size")
  done
  for k in "${!pids[@]}"; do
    out="$ARTIFACTS/text-fit/$name-${tags[$k]}"
    if ! wait "${pids[$k]}"; then
      cat "$out/walk.log" >&2
      log_tail 20 "$out/app.log"
      echo "text fit: the $name walk at ${tags[$k]} did not finish (log: $out/walk.log)" >&2
      rc=1
    fi
    grep -c ' checked$' "$out/walk.log" | xargs printf "%s %s: %s states checked\n" "$name" "${tags[$k]}"
  done
  for size in "${sizes[@]}"; do
    cat "$ARTIFACTS/text-fit/$name-$size/faults.txt" >&2
    [[ -s "$ARTIFACTS/text-fit/$name-$size/faults.txt" ]] && rc=1
  done
  ((rc == 0)) || fail "text fit ($name): see above"
  echo "text fit ($name): every text inside its box, no pressable boxes overlapping"
}

# The default font at four sizes; the fonts a player's system may give instead (Liberation Sans has Arial's
# metrics, FreeSans is another common one) at a phone and a laptop size. The three walks run at once.
text_fit_stage() {
  local fonts=/usr/share/fonts/truetype pids=() names=(default liberation freesans) k rc=0
  mkdir -p "$ARTIFACTS/text-fit"
  (TEXT_FIT_NAME=default text_fit_walk 540x960 800x600 1280x800 1920x1080) >"$ARTIFACTS/text-fit/default.log" 2>&1 &
  pids+=($!)
  (TEXT_FIT_NAME=liberation text_fit_walk 540x960 1280x800 -- --font "$fonts/liberation/LiberationSans-Regular.ttf") \
    >"$ARTIFACTS/text-fit/liberation.log" 2>&1 &
  pids+=($!)
  (TEXT_FIT_NAME=freesans text_fit_walk 540x960 1280x800 -- --font "$fonts/freefont/FreeSans.ttf") >"$ARTIFACTS/text-fit/freesans.log" 2>&1 &
  pids+=($!)
  for k in "${!pids[@]}"; do
    wait "${pids[$k]}" || rc=1
    cat "$ARTIFACTS/text-fit/${names[$k]}.log"
  done
  ((rc == 0)) || fail "text fit: a walk failed (see above)"
  local state
  for state in home bundles-3 level-complete; do
    cp "$ARTIFACTS/text-fit/default-540x960/$state.png" "$SCREENSHOTS/text-fit-$state-540x960.png" 2>/dev/null || true
  done
}

text_fit_stage
