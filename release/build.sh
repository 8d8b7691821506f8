#!/usr/bin/env bash
# Builds the player's releases: self-contained, ready-to-run, with the content folder beside the program.
#
#   release/build.sh                      # every platform, into release/out/
#   release/build.sh linux-x64            # only these runtimes
#   RELEASE_OUT=/tmp/rel release/build.sh linux-x64
#
# For each runtime it writes tetherfall-VERSION-RUNTIME.tar.gz (linux, macOS) or .zip (Windows), unpacking
# into one folder tetherfall-VERSION/; for linux-x64 also tetherfall_VERSION_amd64.deb (dpkg-deb), which
# installs the game under /opt/tetherfall, a launcher /usr/bin/tetherfall, a desktop entry and the icon in
# the usual sizes. VERSION is the game project's Version property.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

out=${RELEASE_OUT:-$root/release/out}
runtimes=("$@")
if [ ${#runtimes[@]} -eq 0 ]; then
  runtimes=(linux-x64 win-x64 osx-arm64)
fi

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' game/Game.csproj | head -n 1)
if [ -z "$version" ]; then
  echo "release: no <Version> in game/Game.csproj" >&2
  exit 1
fi

mkdir -p "$out"
for rid in "${runtimes[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "release: unknown runtime '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac

  name="tetherfall-$version"
  stage=$(mktemp -d)
  trap 'rm -rf "$stage"' EXIT
  echo "release: $rid"
  dotnet publish game/Game.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -o "$stage/$name" -v quiet -nologo

  # Only what the game reads goes out: the generators and their notes stay in the checkout.
  find "$stage/$name/content" -name '*.py' -delete

  # The window library's native part must be there for this platform.
  case "$rid" in
    linux-x64) native=libraylib.so ;;
    win-x64) native=raylib.dll ;;
    osx-arm64) native=libraylib.dylib ;;
  esac
  if [ ! -f "$stage/$name/$native" ]; then
    echo "release: $rid: $native is missing from the published folder" >&2
    exit 1
  fi

  case "$rid" in
    win-x64)
      archive="$out/$name-$rid.zip"
      rm -f "$archive"
      (cd "$stage" && python3 -m zipfile -c "$archive" "$name")
      ;;
    *)
      archive="$out/$name-$rid.tar.gz"
      tar -C "$stage" -czf "$archive" "$name"
      ;;
  esac
  echo "release: wrote $archive ($(du -h "$archive" | cut -f1))"

  if [ "$rid" = linux-x64 ]; then
    deb="$stage/deb"
    mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications"
    cp -a "$stage/$name" "$deb/opt/tetherfall"
    cat > "$deb/usr/bin/tetherfall" <<'LAUNCH'
#!/bin/sh
exec /opt/tetherfall/tetherfall "$@"
LAUNCH
    chmod 755 "$deb/usr/bin/tetherfall"
    for icon in content/images/icon/icon-*.png; do
      size=$(basename "$icon" .png); size=${size#icon-}
      mkdir -p "$deb/usr/share/icons/hicolor/${size}x${size}/apps"
      cp "$icon" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/tetherfall.png"
    done
    cat > "$deb/usr/share/applications/tetherfall.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.0
Name=Tetherfall
Comment=Knock enemies off their ledges with a rope gun and a sword
Exec=tetherfall
Icon=tetherfall
Terminal=false
Categories=Game;ActionGame;
DESKTOP
    size_kb=$(du -sk "$deb" | cut -f1)
    cat > "$deb/DEBIAN/control" <<CONTROL
Package: tetherfall
Version: $version
Section: games
Priority: optional
Architecture: amd64
Installed-Size: $size_kb
Depends: libc6, libgl1, libx11-6
Maintainer: Tetherfall developers <games@localhost>
Description: Action game in short levels
 Walk a path, fire a rope gun or swing a sword, and knock enemies off their
 rocks into the water.
CONTROL
    # No maintainer scripts: the icon theme's and the menu's own triggers refresh their caches, and
    # without a removal script dpkg -r leaves nothing of the package behind.
    package="$out/tetherfall_${version}_amd64.deb"
    dpkg-deb --root-owner-group --build "$deb" "$package" >/dev/null
    echo "release: wrote $package ($(du -h "$package" | cut -f1))"
  fi

  rm -rf "$stage"
  trap - EXIT
done
