#!/usr/bin/env bash
# Rebuilds the interface font from the texts of the tables and sources (see build_font.py).
set -euo pipefail
cd "$(dirname "$0")/../.."
need=()
[ -f /usr/share/fonts/truetype/wqy/wqy-microhei.ttc ] || need+=(fonts-wqy-microhei)
/usr/bin/python3 -c "import fontTools" 2>/dev/null || need+=(python3-fonttools)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  apt-get install -y -qq "${need[@]}" >/dev/null
fi
/usr/bin/python3 tools/fonts/build_font.py
