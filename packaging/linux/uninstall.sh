#!/bin/sh
# Removes exactly what install.sh installed for this user, as it listed in installed-files beside this script: the
# program folder, the command's link, the menu entry, the icons and the completion, then the folders it made if they
# are empty.
# Scores, settings, screenshots and the log live in the game's own folders and are kept.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
list=$here/installed-files
quiet=false
[ "${1:-}" = "--quiet" ] && quiet=true

[ -f "$list" ] || { echo "uninstall.sh: $list is missing, so there is nothing this can tell is ours" >&2; exit 1; }

# Last made, first removed: links and files, then the program folder, then the folders, children before parents.
tac "$list" | while IFS= read -r line; do
  kind=${line%% *}
  path=${line#* }
  case $kind in
    link) if [ -L "$path" ] && [ "$(readlink -- "$path")" = "$here/featherfall" ]; then rm -f -- "$path"; fi ;;
    file) if [ -f "$path" ]; then rm -f -- "$path"; fi ;;
    tree) if [ "$(cd "$path" 2>/dev/null && pwd)" = "$here" ]; then rm -rf -- "$path"; fi ;;
    dir) rmdir -- "$path" 2>/dev/null || true ;;
  esac
done

$quiet || echo "Featherfall is uninstalled. Your scores and settings are kept."
