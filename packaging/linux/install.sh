#!/usr/bin/env bash
# Installs a published Velmoro folder for the current user only: the program to ~/.local/opt/velmoro,
# the menu entry, the icons (written by the program itself, from the game's own art) and the
# AppStream metainfo under ~/.local/share (or $XDG_DATA_HOME). No root, nothing outside the home.
#
#   packaging/linux/install.sh PUBLISHED_FOLDER
set -euo pipefail

id=com.velmoro.basketball
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)

fail() { printf 'install.sh: %s\n' "$1" >&2; exit 1; }

[ "$#" = 1 ] || fail "usage: install.sh PUBLISHED_FOLDER (the folder dotnet publish made, holding Velmoro)"
from=$1
[ -f "$from/Velmoro" ] && [ -x "$from/Velmoro" ] || fail "no Velmoro program in '$from'"
[ -n "${HOME:-}" ] && [ "${HOME#/}" != "$HOME" ] || fail "HOME is not set to an absolute folder"

# the XDG rule: a relative value is to be ignored
data=${XDG_DATA_HOME:-}
[ "${data#/}" != "$data" ] || data=$HOME/.local/share
target=$HOME/.local/opt/velmoro

# The Exec value, quoted by the desktop entry rules: inside double quotes, \ " ` $ take a
# backslash, and the file's own escaping doubles every backslash. A % would have to be doubled,
# and GLib's launcher then looks for the doubled name and finds nothing: such a folder is refused.
exec_line() {
    local s=$1
    case "$s" in *[[:cntrl:]%]*) fail "HOME holds a % or a control character, which a menu entry cannot name" ;; esac
    s=${s//\\/\\\\\\\\}
    s=${s//\"/\\\\\"}
    s=${s//\`/\\\\\`}
    s=${s//\$/\\\\\$}
    printf 'Exec="%s"\n' "$s"
}
exec_value=$(exec_line "$target/Velmoro")

# temporary files and folders made below, removed if the install stops half way
made=()
trap 'rm -rf -- "${made[@]}"' EXIT

# the program: copied beside the old one, then swapped in, so a failed copy leaves the old one whole
mkdir -p "$target"
if [ "$(cd "$from" && pwd -P)" != "$(cd "$target" && pwd -P)" ]; then
    fresh=$(mktemp -d "$target.new-XXXXXX")
    made+=("$fresh")
    cp -R -- "$from/." "$fresh/"
    chmod 755 "$fresh"
    rm -rf -- "$target"
    mv -- "$fresh" "$target"
fi

# the icons, straight into the user's hicolor theme
"$target/Velmoro" --write-icons "$data/icons/hicolor"

# the menu entry, with Exec pointing at the installed program; both files through a fresh name
mkdir -p "$data/applications" "$data/metainfo"
entry=$data/applications/$id.desktop
fresh=$(mktemp "$entry.XXXXXX")
made+=("$fresh")
while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
        Exec=*) printf '%s\n' "$exec_value" ;;
        *) printf '%s\n' "$line" ;;
    esac
done <"$here/$id.desktop" >"$fresh"
chmod 644 "$fresh"
mv -f -- "$fresh" "$entry"

metainfo=$data/metainfo/$id.metainfo.xml
fresh=$(mktemp "$metainfo.XXXXXX")
made+=("$fresh")
cp -- "$here/$id.metainfo.xml" "$fresh"
chmod 644 "$fresh"
mv -f -- "$fresh" "$metainfo"

printf 'Velmoro installed in %s\n' "$target"
printf 'menu entry %s; icons in %s; metainfo in %s\n' "$entry" "$data/icons/hicolor" "$data/metainfo"
