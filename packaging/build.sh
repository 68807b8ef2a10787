#!/usr/bin/env bash
# Builds the player packages into out/packages/ (or the folder given):
#   polyfit_VERSION_amd64.deb, Polyfit-VERSION-linux-x64.tar.gz, Polyfit-VERSION-win-x64.zip,
#   Polyfit-VERSION-osx-arm64.zip, Polyfit-VERSION-osx-x64.zip
# Each is self-contained (no .NET needed) and ReadyToRun. VERSION is the one in Directory.Build.props.
# Needs the .NET SDK, dpkg-deb, tar, zip and python3.
set -euo pipefail

HERE="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
ROOT="$(cd "$HERE/.." && pwd)"
OUT="$(mkdir -p "${1:-$ROOT/out/packages}" && cd "${1:-$ROOT/out/packages}" && pwd)"
WORK="$ROOT/out/packaging"
PUBLISH="$WORK/publish"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

say() { printf 'package: %s\n' "$*"; }
timed() { local start=$SECONDS; "$@"; say "$(printf '%s' "$1" | sed 's/_/ /g'): $((SECONDS - start)) s"; }

VERSION="$(dotnet msbuild "$ROOT/src/Polyfit.App/Polyfit.App.csproj" -nologo -getProperty:Version)"
[[ "$VERSION" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "package: the version '$VERSION' is not MAJOR.MINOR.PATCH" >&2; exit 1; }
say "version $VERSION"
rm -rf "$WORK"
mkdir -p "$WORK"

# The icon files, drawn by the game's own code (IconFiles), before the publish: the Windows executable embeds the .ico.
write_icons() {
  dotnet run --project "$HERE/IconWriter" -c Release -v quiet -- "$WORK/icons" >/dev/null
}

# One restore for every target, then the four publishes side by side in one MSBuild run.
publish_all() {
  dotnet msbuild "$HERE/Packages.proj" -t:Restore -nologo -v:q "-p:PolyfitIcon=$WORK/icons/polyfit.ico"
  dotnet msbuild "$HERE/Packages.proj" -t:Publish -m -nologo -v:q -clp:ErrorsOnly \
    "-p:PolyfitIcon=$WORK/icons/polyfit.ico" "-p:PublishRoot=$PUBLISH/"
  find "$PUBLISH" -name '*.pdb' -delete
}

# The app's files under $1 with the executable named for players ($2).
app_tree() {
  local rid=$1 dir=$2 exe=$3 from
  mkdir -p "$dir"
  cp -a "$PUBLISH/$rid/." "$dir/"
  from="$dir/Polyfit.App"
  [[ $rid == win-* ]] && from="$dir/Polyfit.App.exe"
  mv "$from" "$dir/$exe"
}

linux_packages() {
  local tree="$WORK/deb" name="Polyfit-$VERSION-linux-x64" size
  # The .deb: the game under /opt/polyfit, /usr/bin/polyfit, the menu entry and the icons.
  app_tree linux-x64 "$tree/opt/polyfit" polyfit
  mkdir -p "$tree/usr/bin" "$tree/usr/share/applications" "$tree/usr/share/icons" "$tree/DEBIAN"
  ln -s ../../opt/polyfit/polyfit "$tree/usr/bin/polyfit"
  cp "$HERE/linux/polyfit.desktop" "$tree/usr/share/applications/polyfit.desktop"
  cp -r "$WORK/icons/hicolor" "$tree/usr/share/icons/"
  size="$(du -sk --exclude=DEBIAN "$tree" | cut -f1)"
  sed -e "s/@VERSION@/$VERSION/" -e "s/@SIZE@/$size/" "$HERE/linux/control" >"$tree/DEBIAN/control"
  find "$tree" -type d -exec chmod 755 {} +
  dpkg-deb --root-owner-group -Zxz -z6 --build "$tree" "$OUT/polyfit_${VERSION}_amd64.deb" >/dev/null
  # The tarball: the same files in one folder, with the menu entry and the icons beside the game.
  app_tree linux-x64 "$WORK/tar/$name" polyfit
  cp "$HERE/linux/polyfit.desktop" "$WORK/tar/$name/polyfit.desktop"
  mkdir -p "$WORK/tar/$name/icons"
  cp -r "$WORK/icons/hicolor" "$WORK/tar/$name/icons/"
  tar -C "$WORK/tar" --owner=0 --group=0 -czf "$OUT/$name.tar.gz" "$name"
}

windows_package() {
  local name="Polyfit-$VERSION-win-x64"
  app_tree win-x64 "$WORK/win/Polyfit" Polyfit.exe
  (cd "$WORK/win" && zip -qr -X "$OUT/$name.zip" Polyfit)
}

# Polyfit.app: Contents/MacOS holds the game (its executable Polyfit), Resources the icon, Info.plist the rest.
mac_package() {
  local rid=$1 app="$WORK/$1/Polyfit.app"
  app_tree "$rid" "$app/Contents/MacOS" Polyfit
  mkdir -p "$app/Contents/Resources"
  cp "$WORK/icons/Polyfit.icns" "$app/Contents/Resources/Polyfit.icns"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  python3 "$HERE/macos/info_plist.py" "$VERSION" "$app"
  (cd "$WORK/$rid" && zip -qry -X "$OUT/Polyfit-$VERSION-$rid.zip" Polyfit.app)
}

packages() {
  rm -f "$OUT"/polyfit_*_amd64.deb "$OUT"/Polyfit-*.tar.gz "$OUT"/Polyfit-*.zip
  linux_packages &
  local linux=$!
  windows_package &
  local windows=$!
  mac_package osx-arm64 &
  local arm=$!
  mac_package osx-x64 &
  local x64=$!
  local rc=0 pid
  for pid in $linux $windows $arm $x64; do wait "$pid" || rc=1; done
  return $rc
}

timed write_icons
timed publish_all
timed packages
ls -l "$OUT"
