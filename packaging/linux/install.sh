#!/bin/sh
# Installs Featherfall for the current user, under the XDG folders: the program in $XDG_DATA_HOME/featherfall/program,
# `featherfall` in ~/.local/bin, the menu entry in $XDG_DATA_HOME/applications, the icons in the hicolor theme and
# bash's completion where bash-completion looks for a user's own.
# It writes down everything it puts there, so that program/uninstall.sh removes exactly that and nothing else.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
fail() { echo "install.sh: $*" >&2; exit 1; }

[ -n "${HOME:-}" ] && [ -d "$HOME" ] || fail "HOME does not name a folder"
home=$(cd "$HOME" && pwd)
# The XDG rules: a relative or empty XDG_DATA_HOME is ignored.
case "${XDG_DATA_HOME:-}" in /*) data=$XDG_DATA_HOME ;; *) data=$home/.local/share ;; esac
if [ -d "$data" ]; then data=$(cd "$data" && pwd); fi
bin=$home/.local/bin
prefix=$data/featherfall/program
desktop=$data/applications/featherfall.desktop
link=$bin/featherfall
case "${BASH_COMPLETION_USER_DIR:-}" in /*) completion=$BASH_COMPLETION_USER_DIR ;; *) completion=$data/bash-completion ;; esac
completion=$completion/completions/featherfall

[ -x "$here/program/featherfall" ] || fail "run me from the unpacked archive: $here/program/featherfall is missing"
case "$prefix" in *'
'*) fail "the install folder's name holds a line break" ;; esac

# An earlier install goes first, so an update leaves nothing of the old version behind.
if [ -f "$prefix/installed-files" ] && [ -f "$prefix/uninstall.sh" ]; then sh "$prefix/uninstall.sh" --quiet; fi

# Nothing that is not ours is overwritten: stop before changing anything.
for target in "$prefix" "$desktop" "$link" "$completion"; do
  if [ -e "$target" ] || [ -L "$target" ]; then fail "$target is in the way; move it aside and run me again"; fi
done
for icon in "$here"/icons/hicolor/*/apps/featherfall.png; do
  target=$data/icons/${icon#"$here"/icons/}
  if [ -e "$target" ] || [ -L "$target" ]; then fail "$target is in the way; move it aside and run me again"; fi
done

list=$(mktemp)
finished=false
# A failure half way (a full disk, say) takes back what was done so far, so nothing is left in the way.
undo() {
  if ! $finished && [ -f "$prefix/uninstall.sh" ]; then
    cp "$list" "$prefix/installed-files" && sh "$prefix/uninstall.sh" --quiet
    echo "install.sh: stopped; what was installed so far is removed again" >&2
  fi
  rm -f "$list"
}
trap undo EXIT

# Each file and link is written down before it is made, so that a failure while making it still takes it back.
# Makes a folder and the missing ones above it, noting each one made (parents first).
make_dir() {
  [ -d "$1" ] && return 0
  make_dir "$(dirname "$1")"
  mkdir "$1"
  printf 'dir %s\n' "$1" >> "$list"
}

# An Exec value: the path in double quotes, with the characters the desktop entry rules reserve escaped.
exec_value() {
  printf '"%s"' "$(printf '%s' "$1" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')"
}

make_dir "$(dirname "$prefix")"
mkdir "$prefix"
prefix=$(cd "$prefix" && pwd)
printf 'tree %s\n' "$prefix" >> "$list"
cp "$here/uninstall.sh" "$prefix/uninstall.sh"
cp -R "$here/program/." "$prefix/"

make_dir "$bin"
printf 'link %s\n' "$link" >> "$list"
ln -s "$prefix/featherfall" "$link"

make_dir "$(dirname "$desktop")"
printf 'file %s\n' "$desktop" >> "$list"
EXEC_VALUE=$(exec_value "$prefix/featherfall") awk '/^Exec=/ { print "Exec=" ENVIRON["EXEC_VALUE"]; next } { print }' \
  "$here/featherfall.desktop" > "$desktop"

for icon in "$here"/icons/hicolor/*/apps/featherfall.png; do
  target=$data/icons/${icon#"$here"/icons/}
  make_dir "$(dirname "$target")"
  printf 'file %s\n' "$target" >> "$list"
  cp "$icon" "$target"
done
make_dir "$(dirname "$completion")"
printf 'file %s\n' "$completion" >> "$list"
"$prefix/featherfall" --completion bash > "$completion"

# Icon caches notice a theme folder that changed after them.
touch "$data/icons/hicolor"

cp "$list" "$prefix/installed-files"
finished=true

echo "Featherfall is installed: $link, and Featherfall in your desktop's menu."
case ":${PATH:-}:" in
  *":$bin:"*) ;;
  *) echo "Note: $bin is not on your PATH in this shell. Most systems add it at your next login; until then run" \
       "export PATH=\"$bin:\$PATH\"" ;;
esac
echo "To remove it: sh \"$prefix/uninstall.sh\""
