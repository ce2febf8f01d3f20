#!/usr/bin/env bash
# Checks the packages as a player gets them: builds them with ./package.sh (unless --no-build),
# unpacks the .deb into a temporary root with dpkg-deb -x and the archive into a folder, and
# starts the unpacked program from there, headless, over fresh data folders.
# One line per check, "package: ok NAME" or "package: FAIL NAME" with what was wrong, then
# "package: N of M checks passed"; the exit status is the number of failed checks.
set -uo pipefail
cd "$(dirname "$0")/.."

if [ "${1:-}" != --no-build ]; then
  ./package.sh || { echo "package: FAIL build"; echo "package: 0 of 1 checks passed"; exit 1; }
fi

# The newest, should dist/ hold packages of earlier versions too.
deb=$(ls -t dist/ashgrove_*_amd64.deb 2>/dev/null | head -n1)
version=${deb#dist/ashgrove_}; version=${version%_amd64.deb}
tarball=dist/ashgrove-$version-linux-x64.tar.gz
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
root=$tmp/root
frames=3000

passed=0; total=0
# check NAME FUNCTION: a check runs in a subshell; it prints what is wrong and exits or returns non-zero.
check() {
  local name=$1 out
  total=$((total + 1))
  if out=$("$2" 2>&1); then
    passed=$((passed + 1)); echo "package: ok $name"
  else
    echo "package: FAIL $name"; printf '%s\n' "$out" | sed 's/^/    /' | head -n 40
  fi
}
fail() { echo "$*"; exit 1; }
has() { grep -qF -- "$2" "$1" || fail "$1 has no line with '$2'"; }
hasnt() { ! grep -qF -- "$2" "$1" || fail "$1 has a line with '$2': $(grep -F -- "$2" "$1" | head -n1)"; }

files_present() {
  [ -f "$deb" ] || fail "no dist/ashgrove_<version>_amd64.deb"
  [ -f "$tarball" ] || fail "no $tarball"
  dpkg-deb -x "$deb" "$root" || fail "dpkg-deb -x failed"
}

control() {
  local f bad=0 dep
  f() { dpkg-deb -f "$deb" "$1"; }
  [ "$(f Package)" = ashgrove ] || { echo "Package is '$(f Package)'"; bad=1; }
  [ "$(f Version)" = "$version" ] || { echo "Version '$(f Version)' is not the file name's $version"; bad=1; }
  [ "$(f Architecture)" = amd64 ] || { echo "Architecture is '$(f Architecture)'"; bad=1; }
  [ "$(f Section)" = games ] || { echo "Section is '$(f Section)'"; bad=1; }
  [ -n "$(f Maintainer)" ] && [ -n "$(f Description)" ] || { echo "no Maintainer or Description"; bad=1; }
  for dep in liblua5.3-0 fonts-droid-fallback libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 xdg-utils libssl3; do
    f Depends | tr ',' '\n' | sed 's/ //g; s/(.*//' | grep -qx -- "$dep" || { echo "Depends lacks $dep: $(f Depends)"; bad=1; }
  done
  f Depends | grep -qE '(^|, )libicu[0-9]+' || { echo "Depends names no ICU: $(f Depends)"; bad=1; }
  # Every file belongs to root, whoever built the package.
  if dpkg-deb -c "$deb" | awk '$2 != "root/root"' | grep -q .; then echo "files not owned by root: $(dpkg-deb -c "$deb" | awk '$2 != "root/root"' | head -n3)"; bad=1; fi
  return $bad
}

# apt would install the package: every dependency is a package it knows.
dependencies_resolve() {
  local out
  out=$(apt-get install -s "./$deb" 2>&1) || fail "apt-get install -s refuses it: $(tail -n 8 <<<"$out")"
  grep -q '^Inst ashgrove ' <<<"$out" || fail "apt-get install -s would not install it: $(tail -n 8 <<<"$out")"
}

layout() {
  local bad=0 p
  for p in usr/share/ashgrove/ashgrove usr/share/ashgrove/libraylib.so usr/share/ashgrove/Content/StreamingAssets/fat \
           usr/share/ashgrove/Content/Resources/Scenes/Launch.scene usr/share/ashgrove/Releases/version.json \
           usr/share/ashgrove/Releases/gateway.json usr/share/doc/ashgrove/copyright; do
    [ -f "$root/$p" ] || { echo "no /$p"; bad=1; }
  done
  [ -L "$root/usr/games/ashgrove" ] && [ "$(readlink -f "$root/usr/games/ashgrove")" = "$(readlink -f "$root/usr/share/ashgrove/ashgrove")" ] \
    || { echo "/usr/games/ashgrove does not lead to /usr/share/ashgrove/ashgrove"; bad=1; }
  [ -x "$root/usr/share/ashgrove/ashgrove" ] || { echo "the program is not executable"; bad=1; }
  # Nothing but the program's own files under /usr/share/ashgrove, nothing outside /usr.
  if find "$root" -mindepth 1 -maxdepth 1 ! -name usr | grep -q .; then echo "outside /usr: $(find "$root" -mindepth 1 -maxdepth 1 ! -name usr)"; bad=1; fi
  if find "$root" \( -name '*.pdb' -o -name '*.dbg' \) | grep -q .; then echo "debug symbols shipped"; bad=1; fi
  return $bad
}

desktop_entry() {
  local entry=$root/usr/share/applications/ashgrove.desktop exec icon
  [ -f "$entry" ] || fail "no /usr/share/applications/ashgrove.desktop"
  desktop-file-validate "$entry" || fail "desktop-file-validate rejects the entry"
  exec=$(sed -n 's/^Exec=\([^ ]*\).*/\1/p' "$entry")
  [ -e "$root/usr/games/$exec" ] || fail "Exec=$exec is not a program in /usr/games"
  icon=$(sed -n 's/^Icon=//p' "$entry")
  [ -f "$root/usr/share/icons/hicolor/scalable/apps/$icon.svg" ] || fail "Icon=$icon: no hicolor/scalable/apps/$icon.svg"
}

icons() {
  local png=$root/usr/share/icons/hicolor/256x256/apps/ashgrove.png svg=$root/usr/share/icons/hicolor/scalable/apps/ashgrove.svg size
  [ -f "$png" ] || fail "no hicolor/256x256/apps/ashgrove.png"
  [ "$(head -c 8 "$png" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || fail "ashgrove.png is not a PNG"
  # The IHDR width and height, big-endian, at bytes 16..23.
  size=$(od -An -tu1 -j16 -N8 "$png" | awk '{ printf "%dx%d", (($1*256+$2)*256+$3)*256+$4, (($5*256+$6)*256+$7)*256+$8 }')
  [ "$size" = 256x256 ] || fail "ashgrove.png is $size, not 256x256"
  [ -f "$svg" ] || fail "no hicolor/scalable/apps/ashgrove.svg"
  rsvg-convert "$svg" > /dev/null || fail "ashgrove.svg does not render"
}

manual() {
  local page=$root/usr/share/man/man6/ashgrove.6.gz text option bad=0 usage
  [ -f "$page" ] || fail "no /usr/share/man/man6/ashgrove.6.gz"
  gzip -t "$page" || fail "ashgrove.6.gz is not gzip"
  if ! warnings=$(gzip -dc "$page" | groff -man -Tutf8 -ww -z 2>&1) || [ -n "$warnings" ]; then fail "groff: $warnings"; fi
  text=$(gzip -dc "$page" | groff -man -Tutf8 2>/dev/null | sed 's/\x1b\[[0-9;]*m//g; s/.\x08//g')
  grep -q "Ashgrove $version" <<<"$text" || { echo "the page does not name version $version"; bad=1; }
  # Every option the program's own usage line names is described.
  usage=$("$root/usr/games/ashgrove" --no-such-option 2>&1)
  for option in $(grep -oE -- '--[a-z][a-z-]*' <<<"$usage" | grep -vx -- --no-such-option | sort -u); do
    grep -qF -- "$option" <<<"$text" || { echo "the manual page does not describe $option"; bad=1; }
  done
  for section in OPTIONS FILES ENVIRONMENT; do grep -q "^$section" <<<"$text" || { echo "no $section section"; bad=1; }; done
  return $bad
}

# The program says the package's version, where its usage line offers --version.
program_version() {
  local usage out
  usage=$("$root/usr/games/ashgrove" --no-such-option 2>&1)
  grep -qF -- "[--version]" <<<"$usage" || { echo "no --version in the usage line; the version is checked against the first start's log"; return 0; }
  out=$("$root/usr/games/ashgrove" --version) || fail "--version exits $?: $out"
  [ "$(head -n1 <<<"$out")" = "Ashgrove $version" ] || fail "--version says '$(head -n1 <<<"$out")', the package is $version"
}

# The installed files before any run, to see that running writes nothing there.
snapshot() { (cd "$root" && find . -type f -print0 | sort -z | xargs -0 sha256sum; find . | sort) ; }

first_start() {
  snapshot > "$tmp/before"
  mkdir -p "$tmp/data"
  "$root/usr/games/ashgrove" --headless --frames $frames --data-dir "$tmp/data" > "$tmp/first.log" 2>&1 || fail "exit $? on first start: $(tail -n 20 "$tmp/first.log")"
  has "$tmp/first.log" "Ashgrove.Desktop: update service on http://127.0.0.1:" &&
  has "$tmp/first.log" "releases $root/usr/share/ashgrove/Releases" &&
  has "$tmp/first.log" "auto_update: main" &&
  has "$tmp/first.log" "auto_update: DownloadRes 0.00" &&
  has "$tmp/first.log" "auto_update: DownloadRes 1.00" &&
  has "$tmp/first.log" "UpdateResource: update_art download done." &&
  has "$tmp/first.log" "download complete" &&
  has "$tmp/first.log" "auto_update: Finish" &&
  hasnt "$tmp/first.log" "auto_update: LagNet" || return 1
  # The program's own version code is the package's version.
  local code
  code=$(sed -n 's/^FetchLocalVersion, code = \([0-9]*\),.*/\1/p' "$tmp/first.log" | head -n1)
  [ "$((code / 10000)).$((code % 10000 / 100)).$((code % 100))" = "$version" ] || fail "the program's client code $code is not version $version"
  ls "$tmp/data/bundle" | grep -q '^update_art\.' || fail "the downloaded pack is not in the data folder"
}

second_start() {
  "$root/usr/games/ashgrove" --headless --frames $frames --data-dir "$tmp/data" > "$tmp/second.log" 2>&1 || fail "exit $? on second start: $(tail -n 20 "$tmp/second.log")"
  has "$tmp/second.log" "auto_update: Finish" &&
  hasnt "$tmp/second.log" "auto_update: DownloadRes" &&
  hasnt "$tmp/second.log" "start download" &&
  hasnt "$tmp/second.log" "DownloadResourceList"
}

installed_files_untouched() {
  snapshot > "$tmp/after"
  diff "$tmp/before" "$tmp/after" > "$tmp/changed" || fail "the runs changed the installed files: $(head -n 10 "$tmp/changed")"
}

# Without --data-dir the data goes to the user's data folder and nowhere else.
user_data_folder() {
  mkdir -p "$tmp/home" "$tmp/xdg" "$tmp/cwd"
  (cd "$tmp/cwd" && env -u XDG_DATA_HOME HOME="$tmp/home" "$root/usr/games/ashgrove" --headless --frames 60) > "$tmp/home.log" 2>&1 \
    || fail "exit $? with HOME only: $(tail -n 20 "$tmp/home.log")"
  [ -f "$tmp/home/.local/share/Ashgrove/log.txt" ] || fail "no log in \$HOME/.local/share/Ashgrove: $(find "$tmp/home" | head)"
  (cd "$tmp/cwd" && HOME="$tmp/home" XDG_DATA_HOME="$tmp/xdg" "$root/usr/games/ashgrove" --headless --frames 60) > "$tmp/xdg.log" 2>&1 \
    || fail "exit $? with XDG_DATA_HOME: $(tail -n 20 "$tmp/xdg.log")"
  [ -f "$tmp/xdg/Ashgrove/log.txt" ] || fail "no log in \$XDG_DATA_HOME/Ashgrove: $(find "$tmp/xdg" | head)"
  [ -z "$(ls -A "$tmp/cwd")" ] || fail "files written to the working folder: $(ls -A "$tmp/cwd")"
}

archive() {
  local top=ashgrove-$version
  mkdir -p "$tmp/tar" "$tmp/tardata"
  tar -xzf "$tarball" -C "$tmp/tar" || fail "tar -xzf failed"
  [ "$(ls "$tmp/tar")" = "$top" ] || fail "the archive's top folder is not $top: $(ls "$tmp/tar")"
  [ -f "$tmp/tar/$top/README" ] || fail "no README in the archive"
  # The same tree as the package, under the top folder.
  diff <(cd "$root" && find . ! -path . | sort) <(cd "$tmp/tar/$top" && find . ! -path . ! -name README ! -path ./ashgrove | sort) > "$tmp/tree" \
    || fail "the archive's tree differs from the package's: $(head -n 10 "$tmp/tree")"
  # Started from anywhere, through the archive's own link.
  (cd / && "$tmp/tar/$top/ashgrove" --headless --frames 60 --data-dir "$tmp/tardata") > "$tmp/tar.log" 2>&1 || fail "exit $? from the archive: $(tail -n 20 "$tmp/tar.log")"
  has "$tmp/tar.log" "releases $tmp/tar/$top/usr/share/ashgrove/Releases" && has "$tmp/tar.log" "auto_update: main"
}

check "files" files_present
if [ $passed -eq 1 ]; then
  check "control" control
  check "dependencies resolve" dependencies_resolve
  check "layout" layout
  check "desktop entry" desktop_entry
  check "icons" icons
  check "manual page" manual
  check "program version" program_version
  check "first start downloads the release" first_start
  check "second start is up to date" second_start
  check "installed files untouched" installed_files_untouched
  check "user data folder" user_data_folder
  check "archive" archive
fi
echo "package: $passed of $total checks passed"
exit $((total - passed))
