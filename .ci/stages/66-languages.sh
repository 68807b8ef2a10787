# Every language in the window, by mouse. With the text-fit stage's walk (text_fit_walk), each language but English
# (which that stage walks) goes over every screen and popup at 540x960 and 1280x800 with its text and button
# boxes checked; without it, home, bundles and settings are walked in each language at both sizes. Then English
# and Russian (taken from the system's locale, not --language) show the same home layout print but for the texts'
# words, and a change of language in the settings popup (Italian to Russian, the next in its list) brings the scene
# back in Russian with the popup open and the choice kept. Keeps artifacts/screenshots/home-de.png, bundles-fr.png
# and settings-ru.png.

LANGUAGE_CODES=(en de fr es pt-BR it ru)
LANGUAGE_SIZES=(540x960 1280x800)

# languages_start DATA_DIR LOG ARGS...: the app with the layout and shots on (under the locale LANGUAGES_LOCALE
# when set), and its window.
languages_start() {
  local data=$1 log=$2
  shift 2
  rm -f "$LAYOUT"
  LAYOUT_SEEN=0
  env ${LANGUAGES_LOCALE:+LC_ALL=$LANGUAGES_LOCALE LANG=$LANGUAGES_LOCALE} \
    dotnet run --project "$ROOT/src/Polyfit.App" --no-build -- --scene Main --data-dir "$data" --print-layout "$LAYOUT" \
    --shots "$LANGUAGES_OUT/shots-$(basename "$log" .log)" "$@" >"$log" 2>&1 &
  LAYOUT_APP=$!
  layout_window
}

# languages_walk CODE SIZE: home, bundles and settings in CODE at SIZE, each kept as NAME-CODE-SIZE.png, and the
# home screen's layout as home-CODE-SIZE.txt. Russian at 540x960 comes from the system's locale instead of
# --language: the game takes it from there, and formats nothing by it.
languages_walk() {
  local code=$1 size=$2 tag="$1-$2"
  if [[ "$tag" == ru-540x960 ]]; then
    LANGUAGES_LOCALE=ru_RU.UTF-8 languages_start "$LANGUAGES_OUT/data-$tag" "$LANGUAGES_OUT/app-$tag.log" --size "$size" || return 1
  else
    languages_start "$LANGUAGES_OUT/data-$tag" "$LANGUAGES_OUT/app-$tag.log" --language "$code" --size "$size" || return 1
  fi
  layout_await '^screen main$' '^popup none$' "^language $code\$" '^button bundles_button ' || return 1
  layout_keep "home-$tag" || return 1
  grep -v '^\(layout\|shot\|language\|text\) ' <<<"$LAYOUT_TEXT" >"$LANGUAGES_OUT/home-$tag.txt"
  layout_click bundles_button
  layout_await '^screen bundles$' '^button pack_' || return 1
  layout_keep "bundles-$tag" || return 1
  layout_key Escape
  layout_await '^screen main$' '^popup none$' '^button settings_button ' || return 1
  layout_click settings_button
  layout_await '^popup settings$' '^button language_button ' || return 1
  layout_keep "settings-$tag" || return 1
  layout_quit 6 0.5 || return 1
  grep -q "^\[Texts\] Language: $code\$" "$LANGUAGES_OUT/app-$tag.log" || { echo "languages: $tag did not run in $code" >&2; return 1; }
  if grep -q '^\[Texts\] .*\(refused\|missing\|not a text\)' "$LANGUAGES_OUT/app-$tag.log"; then
    echo "languages: the $code table has faults:" >&2
    grep '^\[Texts\] ' "$LANGUAGES_OUT/app-$tag.log" >&2
    return 1
  fi
}

# languages_switch: Italian, then the settings' language button: the rebuilt scene shows the popup in Russian.
languages_switch() {
  languages_start "$LANGUAGES_OUT/data-switch" "$LANGUAGES_OUT/app-switch.log" --language it --size 540x960 || return 1
  layout_await '^screen main$' '^popup none$' '^button settings_button ' || return 1
  layout_click settings_button
  layout_await '^popup settings$' '^button language_button ' || return 1
  layout_click language_button
  layout_await '^screen main$' '^popup settings$' '^language ru$' '^button language_button ' || return 1
  layout_keep settings-ru || return 1
  layout_quit 6 0.5 || return 1
  grep -q '"language": "ru"' "$LANGUAGES_OUT/data-switch/prefs.json" || { echo "languages: the choice was not kept" >&2; return 1; }
}

# languages_fit: the text-fit stage's walk (every screen and popup, text and button boxes checked) in each language
# but English, which that stage walks itself; three languages at a time, each at both sizes at once.
languages_fit() {
  local codes=(de fr es pt-BR it ru) pids=() k rc=0 code
  for k in "${!codes[@]}"; do
    code=${codes[$k]}
    (text_fit_walk "${LANGUAGE_SIZES[@]}" -- --language "$code") >"$ARTIFACTS/text-fit/language-$code.log" 2>&1 &
    pids[$k]=$!
    if (((k + 1) % 3 == 0)); then
      for code in "${pids[@]}"; do wait "$code" || rc=1; done
      pids=()
    fi
  done
  for code in "${pids[@]}"; do wait "$code" || rc=1; done
  for code in "${codes[@]}"; do cat "$ARTIFACTS/text-fit/language-$code.log"; done
  return "$rc"
}

languages_stage() {
  step "Languages in a window: each walked at ${LANGUAGE_SIZES[*]} with the text-fit check, a change in the settings (xdotool)"
  local out="$ARTIFACTS/languages" code size walks=()
  fresh_dir "$out"
  mkdir -p "$ARTIFACTS/text-fit"
  if declare -F text_fit_walk >/dev/null; then
    languages_fit || fail "languages: texts leave their boxes (see above)"
    cp "$ARTIFACTS/text-fit/language-de-540x960/home.png" "$SCREENSHOTS/home-de.png"
    cp "$ARTIFACTS/text-fit/language-fr-540x960/bundles-1.png" "$SCREENSHOTS/bundles-fr.png"
    # English and Russian (from the system's locale) once more, for the layout print's comparison below.
    walks=("en 540x960" "ru 540x960")
  else
    echo "languages: no text-fit stage in this tree; the walks are checked by their pictures only"
    for code in "${LANGUAGE_CODES[@]}"; do
      for size in "${LANGUAGE_SIZES[@]}"; do walks+=("$code $size"); done
    done
  fi
  local walk
  for walk in "${walks[@]}"; do
    read -r code size <<<"$walk"
    if ! (LANGUAGES_OUT=$out LAYOUT_OUT=$out LAYOUT_TAG="languages $code $size" LAYOUT=$out/layout-$code-$size.txt LAYOUT_SEEN=0
      languages_walk "$code" "$size"); then
      log_tail 30 "$out/app-$code-$size.log"
      fail "languages: the walk in $code at $size"
    fi
  done
  if ! (LANGUAGES_OUT=$out LAYOUT_OUT=$out LAYOUT_TAG="languages switch" LAYOUT=$out/layout-switch.txt LAYOUT_SEEN=0; languages_switch); then
    log_tail 30 "$out/app-switch.log"
    fail "languages: the change of language in the settings"
  fi
  # The layout print's buttons lie where they lie in English; only the texts' words differ.
  for walk in "${walks[@]}"; do
    read -r code size <<<"$walk"
    diff -u "$out/home-en-$size.txt" "$out/home-$code-$size.txt" || fail "languages: the home screen's layout print differs in $code at $size"
  done
  # Nor does the log follow the locale: the Russian-locale run's figures keep their decimal points.
  if grep -E '[0-9],[0-9]+ (s|ms)\b' "$out/app-ru-540x960.log"; then
    fail "languages: the log of a run under a Russian locale writes decimal commas"
  fi
  [[ -f "$SCREENSHOTS/home-de.png" ]] || cp "$out/home-de-540x960.png" "$SCREENSHOTS/home-de.png"
  [[ -f "$SCREENSHOTS/bundles-fr.png" ]] || cp "$out/bundles-fr-540x960.png" "$SCREENSHOTS/bundles-fr.png"
  cp "$out/settings-ru.png" "$SCREENSHOTS/settings-ru.png"
  local shot
  for shot in home-de bundles-fr settings-ru; do
    check_screenshot "$SCREENSHOTS/$shot.png"
  done
  echo "languages: ${#LANGUAGE_CODES[@]} languages at ${LANGUAGE_SIZES[*]}; home-de.png, bundles-fr.png, settings-ru.png kept"
}

languages_stage
