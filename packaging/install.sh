#!/usr/bin/env bash
# Installs Timberline for the current user: publishes the game (with its runtime, compiled ahead of time) and puts
# the program in $PREFIX/lib/timberline, the command in $PREFIX/bin/timberline, the desktop entry in
# $PREFIX/share/applications and the icon in $PREFIX/share/icons/hicolor/scalable/apps. PREFIX is ~/.local unless
# set. `install.sh --uninstall` removes those again; the player's saves (~/.local/share/timberline) are kept.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/.." && pwd)
prefix=${PREFIX:-$HOME/.local}
lib="$prefix/lib/timberline"
bin="$prefix/bin/timberline"
desktop="$prefix/share/applications/timberline.desktop"
icon="$prefix/share/icons/hicolor/scalable/apps/timberline.svg"

refresh() {
  command -v update-desktop-database >/dev/null && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
}

case "${1:-}" in
  --uninstall)
    rm -rf "$lib"
    rm -f "$bin" "$desktop" "$icon"
    refresh
    echo "Timberline removed from $prefix (saves in ${XDG_DATA_HOME:-$HOME/.local/share}/timberline kept)."
    exit 0 ;;
  "") ;;
  -h|--help) sed -n '2,5p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
  *) echo "usage: install.sh [--uninstall]" >&2; exit 2 ;;
esac

case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) echo "install.sh: no published build for $(uname -m)" >&2; exit 1 ;;
esac
command -v dotnet >/dev/null || { echo "install.sh: the .NET 10 SDK is needed to build the game (see README.md)" >&2; exit 1; }

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
echo "Publishing the game for $rid ..."
dotnet publish "$root/src/Timberline" -c Release -r "$rid" --self-contained -p:PublishReadyToRunComposite=true \
  -o "$stage/timberline" -nologo -v quiet
[ -x "$stage/timberline/Timberline" ] || { echo "install.sh: the publish gave no program" >&2; exit 1; }

# The program replaces any earlier install whole, so no file of an older version is left beside it.
mkdir -p "$(dirname "$lib")" "$(dirname "$bin")" "$(dirname "$desktop")" "$(dirname "$icon")"
rm -rf "$lib"
cp -r "$stage/timberline" "$lib"
cp "$root/LICENSE" "$lib/LICENSE"
ln -sfn "$lib/Timberline" "$bin"
# The desktop entry runs the installed command by its full path: a desktop session's PATH may lack ~/.local/bin.
sed -e "s|^Exec=timberline$|Exec=$bin|" -e "s|^TryExec=.*||" "$here/timberline.desktop" > "$desktop"
sed -i "/^Exec=/i TryExec=$bin" "$desktop"
cp "$here/timberline.svg" "$icon"
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$desktop"; fi
refresh
echo "Timberline installed: run 'timberline' (in $prefix/bin) or pick it from the desktop's menu."
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "Note: $prefix/bin is not on your PATH." ;; esac
