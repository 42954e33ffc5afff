#!/bin/sh
# Regenerates src/Game/Content/Fonts/NotoSansSC-Subset.otf (see make_font.py).
set -eu
cd "$(dirname "$0")/../.."

# apt's fontTools lives in the system interpreter, not in pyenv/venv ones.
PYTHON=/usr/bin/python3
[ -x "$PYTHON" ] || PYTHON=python3

missing=""
[ -e /usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc ] || [ -e /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc ] \
  || missing="$missing fonts-noto-cjk"
"$PYTHON" -c "import fontTools.subset" 2>/dev/null || missing="$missing python3-fonttools"

if [ -n "$missing" ]; then
  SUDO=""
  [ "$(id -u)" -eq 0 ] || SUDO=sudo
  $SUDO apt-get update
  # shellcheck disable=SC2086
  $SUDO apt-get install -y $missing
fi

exec "$PYTHON" tools/font/make_font.py "$@"
