#!/bin/sh
# Installs Starfall for the current user from this unpacked package, or removes it again.
#
#   ./install.sh               install, or replace an earlier install
#   ./install.sh --uninstall   remove exactly what the install added
#
# It writes only these, and the folders it had to make for them:
#   ~/.local/lib/starfall/                       the program
#   ~/.local/bin/starfall                        a link to it
#   $XDG_DATA_HOME/applications/starfall.desktop the menu entry   ($XDG_DATA_HOME: ~/.local/share unless set)
#   $XDG_DATA_HOME/icons/hicolor/*/apps/starfall.png
# Progress and settings live in the game's data folder (~/.local/share/starfall); neither an install nor an
# uninstall ever writes or removes anything there.
set -eu

say() { printf '%s\n' "$*"; }
die() { printf 'install.sh: %s\n' "$*" >&2; exit 1; }

case ${HOME:-} in
    /*) ;;
    *) die "HOME is not an absolute path" ;;
esac
nl='
'
case $HOME in *"$nl"*) die "HOME holds a line break" ;; esac
data=${XDG_DATA_HOME:-}
case $data in
    /*) case $data in *"$nl"*) data=$HOME/.local/share ;; esac ;;
    *) data=$HOME/.local/share ;;
esac

lib=$HOME/.local/lib/starfall
bin=$HOME/.local/bin
program=$lib/Starfall
# one line per thing the install made: "file PATH", "link PATH" or "dir PATH" (folders in the order made)
manifest=$lib/.installed

# ---- uninstall ----

# Takes away what a record names: files and links first, then the program folder, then the folders the
# install made, newest first (a folder that something else has put files in since stays).
remove_recorded() {
    for line in $1; do
        kind=${line%% *} path=${line#* }
        # only names an install makes, whatever the record says
        case $kind:$path in
            file:*/applications/starfall.desktop | file:*/apps/starfall.png) rm -f "$path" ;;
            # only the link the install made: one the player pointed elsewhere since stays
            link:*/starfall) if [ -L "$path" ] && [ "$(readlink "$path")" = "$program" ]; then rm -f "$path"; fi ;;
        esac
    done
    rm -rf "$lib"
    for line in $(printf '%s\n' "$1" | sed -n '1!G;h;$p'); do
        kind=${line%% *} path=${line#* }
        if [ "$kind" = dir ]; then rmdir "$path" 2>/dev/null || true; fi
    done
}

uninstall() {
    [ -f "$manifest" ] || die "$lib was not made by this script (it has no record of an install); leaving it alone"
    remove_recorded "$(cat "$manifest")"
}

# from here on lists are one item a line, and nothing is globbed
IFS=$nl
set -f

if [ "${1:-}" = "--uninstall" ] && [ $# -eq 1 ]; then
    if [ ! -e "$lib" ] && [ ! -L "$lib" ]; then
        say "Starfall is not installed (there is no $lib)"
        exit 0
    fi
    uninstall
    say "Starfall is uninstalled; progress and settings in $data/starfall are kept"
    exit 0
fi
if [ $# -ne 0 ]; then
    say "usage: ./install.sh [--uninstall]" >&2
    exit 2
fi

# ---- install ----

here=$(cd "$(dirname "$0")" && pwd -P)
[ -x "$here/lib/starfall/Starfall" ] && [ -f "$here/share/applications/starfall.desktop" ] \
    || die "run this from the unpacked package: $here has no lib/starfall/Starfall or share/applications/starfall.desktop"
icons=$(cd "$here/share" && find icons -path '*/apps/starfall.png' -type f | LC_ALL=C sort)
[ -n "$icons" ] || die "the package has no icons under share/icons"

targets="$bin/starfall$nl$data/applications/starfall.desktop"
for icon in $icons; do targets="$targets$nl$data/$icon"; done

# refuse before changing anything when a file of that name is someone else's
earlier=""
if [ -e "$lib" ] || [ -L "$lib" ]; then
    [ -f "$manifest" ] || die "$lib exists but was not made by this script; move it away first"
    earlier=$(cat "$manifest")
fi
for path in $targets; do
    if [ -e "$path" ] || [ -L "$path" ]; then
        printf '%s\n' "$earlier" | grep -qxF -e "file $path" -e "link $path" \
            || die "$path already exists and is not from an earlier install; move it away first"
    fi
done

[ -z "$earlier" ] || uninstall

# The record is kept in memory as it grows and written into the program folder once that is in place;
# anything that goes wrong takes back what the record names.
record=""
staging=""
done_ok=0
trap '[ "$done_ok" = 1 ] || { [ -z "$staging" ] || rm -rf "$staging"; remove_recorded "$record" 2>/dev/null || true; say "install.sh: nothing was installed" >&2; }' EXIT
trap 'exit 130' INT TERM HUP
note() {
    record="$record$1$nl"
    if [ -d "$lib" ]; then printf '%s\n' "$1" >> "$manifest"; fi
}
# makes a folder and the missing ones above it, noting each one it made, top first
make_dir() {
    [ -d "$1" ] && return 0
    make_dir "$(dirname "$1")"
    mkdir "$1"
    note "dir $1"
}

make_dir "$(dirname "$lib")"
staging=$(mktemp -d "$(dirname "$lib")/.starfall-install.XXXXXX")
cp -R "$here/lib/starfall/." "$staging/"
cp "$here/install.sh" "$staging/install.sh"
chmod 755 "$staging" "$staging/install.sh"
printf '%s' "$record" > "$staging/.installed"
mv "$staging" "$lib"
staging=""

make_dir "$bin"
note "link $bin/starfall"
ln -s "$program" "$bin/starfall"

# the menu entry runs the program by its full path: ~/.local/bin is not on every desktop session's PATH
# (quoted by the entry's rules for Exec when the path holds a character they reserve)
case $program in
    *[!A-Za-z0-9/._+-]*) exec_path="\"$(printf '%s' "$program" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')\"" ;;
    *) exec_path=$program ;;
esac
make_dir "$data/applications"
note "file $data/applications/starfall.desktop"
entry_tmp=$data/applications/.starfall.desktop.tmp
EXEC_PATH=$exec_path awk '/^Exec=/ { print "Exec=" ENVIRON["EXEC_PATH"]; next } { print }' \
    "$here/share/applications/starfall.desktop" > "$entry_tmp"
chmod 644 "$entry_tmp"
mv "$entry_tmp" "$data/applications/starfall.desktop"

for icon in $icons; do
    make_dir "$(dirname "$data/$icon")"
    note "file $data/$icon"
    cp "$here/share/$icon" "$data/$icon"
    chmod 644 "$data/$icon"
done

done_ok=1
say "Starfall is installed:"
say "  the program   $lib"
say "  the command   $bin/starfall"
say "  the menu      $data/applications/starfall.desktop and its icons"
case ":${PATH:-}:" in
    *":$bin:"*) ;;
    *) say "($bin is not on your PATH: start Starfall from the menu, or add it to PATH to type 'starfall')" ;;
esac
say "Remove it again with: $lib/install.sh --uninstall"
