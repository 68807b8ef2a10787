# The player packages: built by packaging/build.sh into artifacts/packages/, each checked for what a player's
# system reads from it; the .deb is installed on this machine, started from its menu entry's command line and removed.

PACKAGES_DIR="$ARTIFACTS/packages"

packages_build() {
  step "Packages (packaging/build.sh)"
  install_missing zip unzip desktop-file-utils python3 python3-xlib
  local start=$SECONDS
  bash "$ROOT/packaging/build.sh" "$PACKAGES_DIR" || fail "the packages did not build"
  echo "packages built in $((SECONDS - start)) s"
}

packages_version() {
  local deb
  deb="$(ls "$PACKAGES_DIR"/polyfit_*_amd64.deb 2>/dev/null | head -n 1)"
  [[ -n "$deb" ]] || fail "no .deb in $PACKAGES_DIR"
  deb="${deb##*/polyfit_}"
  echo "${deb%_amd64.deb}"
}

# Every file named, and the bundles, the menu entry and the executables as each system wants them.
packages_check() {
  step "Packages: contents"
  local version tmp rid
  version="$(packages_version)"
  for f in "polyfit_${version}_amd64.deb" "Polyfit-$version-linux-x64.tar.gz" "Polyfit-$version-win-x64.zip" \
      "Polyfit-$version-osx-arm64.zip" "Polyfit-$version-osx-x64.zip"; do
    [[ -s "$PACKAGES_DIR/$f" ]] || fail "the package $f is missing"
    echo "$f: $(du -h "$PACKAGES_DIR/$f" | cut -f1)"
  done
  tmp="$(mktemp -d /tmp/polyfit-packages.XXXXXX)"
  tar -C "$tmp" -xzf "$PACKAGES_DIR/Polyfit-$version-linux-x64.tar.gz"
  [[ -x "$tmp/Polyfit-$version-linux-x64/polyfit" ]] || fail "the tarball has no executable polyfit"
  [[ -s "$tmp/Polyfit-$version-linux-x64/icons/hicolor/256x256/apps/polyfit.png" ]] || fail "the tarball has no icons"
  desktop-file-validate "$tmp/Polyfit-$version-linux-x64/polyfit.desktop" || fail "the tarball's menu entry is not valid"
  unzip -q "$PACKAGES_DIR/Polyfit-$version-win-x64.zip" -d "$tmp/win"
  [[ -s "$tmp/win/Polyfit/Polyfit.exe" && -s "$tmp/win/Polyfit/raylib.dll" ]] || fail "the Windows zip lacks Polyfit.exe or raylib.dll"
  for rid in osx-arm64 osx-x64; do
    unzip -q "$PACKAGES_DIR/Polyfit-$version-$rid.zip" -d "$tmp/$rid"
    python3 "$ROOT/packaging/macos/check_app.py" "$tmp/$rid/Polyfit.app" "$rid" "$version" || fail "the $rid bundle is not valid"
  done
  rm -rf "$tmp"
}

# The installed game on a display scaled to 200 % (Xft.dpi 192, as desktops say it): a 400 × 700 window has
# 800 × 1400 pixels and is drawn over all of them, a click lands where the layout says the button is, and the size
# kept for the next start is the window's own. Keeps artifacts/screenshots/high-dpi.png.
packages_high_dpi_drive() {
  POLYFIT_PROMPTS=off polyfit --scene Main --size 400x700 --data-dir "$HIDPI_OUT/data" --print-layout "$LAYOUT" \
    --shots "$HIDPI_OUT/shots" >"$HIDPI_OUT/app.log" 2>&1 &
  LAYOUT_APP=$!
  layout_window || return 1
  layout_await '^screen main$' '^popup none$' '^button bundles_button ' || return 1
  eval "$(xdotool getwindowgeometry --shell "$LAYOUT_WID")"
  echo "high-dpi: window of ${WIDTH}x${HEIGHT} pixels"
  [[ "$WIDTH" == 800 && "$HEIGHT" == 1400 ]] || { echo "high-dpi: the window is not 800 x 1400 pixels" >&2; return 1; }
  layout_keep high-dpi || return 1
  layout_click bundles_button
  layout_await '^screen bundles$' || return 1
  /usr/bin/python3 "$ROOT/.ci/close-window.py" "$LAYOUT_WID" >/dev/null || return 1
  wait "$LAYOUT_APP"
}

packages_high_dpi() {
  local out="$ARTIFACTS/high-dpi" rc=0 size
  fresh_dir "$out"
  /usr/bin/python3 "$ROOT/.ci/window-scale.py" 192
  (HIDPI_OUT=$out; LAYOUT_OUT=$out; LAYOUT_TAG=high-dpi; LAYOUT=$out/layout.txt; LAYOUT_SEEN=0; packages_high_dpi_drive) || rc=1
  /usr/bin/python3 "$ROOT/.ci/window-scale.py" 0
  ((rc == 0)) || { tail -n 20 "$out/app.log" >&2; fail "the game on a 200 % display failed (log: $out/app.log)"; }
  cp "$out/high-dpi.png" "$SCREENSHOTS/high-dpi.png"
  check_screenshot "$SCREENSHOTS/high-dpi.png"
  size="$("$(image_magick)" "$SCREENSHOTS/high-dpi.png" -format '%wx%h' info:)"
  [[ "$size" == 800x1400 ]] || fail "high-dpi: the frame is $size, not the window's 800 x 1400 pixels"
  grep -q '"window.width": "400"' "$out/data/prefs.json" && grep -q '"window.height": "700"' "$out/data/prefs.json" \
    || fail "high-dpi: the kept window size is not the window's own 400 x 700"
  echo "high-dpi: drawn at 800 x 1400 pixels, clicked through to the bundles, kept as 400 x 700"
}

# Installed with apt (which brings what it depends on), started as the menu entry says, then removed.
packages_deb() {
  step "Packages: the .deb installed, started from its menu entry and removed"
  local version deb entry exec_line png="$SCREENSHOTS/deb-smoke.png" log="$ARTIFACTS/deb-smoke.log"
  version="$(packages_version)"
  deb="$PACKAGES_DIR/polyfit_${version}_amd64.deb"
  if dpkg-query -W -f='${Status}' polyfit 2>/dev/null | grep -q "install ok installed"; then
    apt-get remove -y -qq polyfit >/dev/null
  fi
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$deb" >/dev/null 2>&1 || {
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$deb" >/dev/null
  } || fail "the .deb did not install"
  entry=/usr/share/applications/polyfit.desktop
  [[ -x /opt/polyfit/polyfit && -L /usr/bin/polyfit ]] || fail "the .deb put no /opt/polyfit/polyfit or /usr/bin/polyfit"
  [[ -s /usr/share/icons/hicolor/48x48/apps/polyfit.png ]] || fail "the .deb put no icons"
  desktop-file-validate "$entry" || fail "the installed menu entry is not valid"
  exec_line="$(sed -n 's/^Exec=//p' "$entry" | head -n 1)"
  [[ -n "$exec_line" ]] || fail "the menu entry has no Exec line"
  echo "menu entry: Exec=$exec_line"
  rm -f "$png"
  # The entry's command as a launcher runs it: from the root folder, found by PATH, on the run's display.
  # shellcheck disable=SC2086
  if ! (cd / && $exec_line --smoke 3 --screenshot "$png" --data-dir "$ARTIFACTS/data-deb" >"$log" 2>&1); then
    log_tail 30 "$log"
    fail "the installed game's smoke run failed (log: $log)"
  fi
  grep -q 'Text font' "$log" && grep 'Text font' "$log"
  check_screenshot "$png"
  packages_high_dpi
  apt-get remove -y -qq polyfit >/dev/null || fail "the .deb did not remove"
  [[ ! -e /opt/polyfit && ! -e /usr/bin/polyfit && ! -e "$entry" ]] || fail "removing the .deb left its files behind"
  echo "installed, ran and removed"
}

packages_stage_start=$SECONDS
packages_build
packages_check
packages_deb
echo "packages stage: $((SECONDS - packages_stage_start)) s"
