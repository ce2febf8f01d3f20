#!/usr/bin/env bash
# Makes the packages a player installs: builds the native program and lays it out as
#   dist/ashgrove_<version>_amd64.deb          (dpkg-deb; installs /usr/games/ashgrove)
#   dist/ashgrove-<version>-linux-x64.tar.gz   (the same tree under ashgrove-<version>/)
# Extra arguments go to dotnet publish, for deployment settings such as
#   ./package.sh -p:AshgroveGateway=https://gate.example.com \
#                -p:AshgroveReleaseKey=keys/public.pem -p:AshgroveReleaseSignKey=keys/private.pem
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
umask 022

# How the program is compiled: aot (NativeAOT: one native executable, no .NET runtime needed) or
# r2r (ReadyToRun composite, self-contained: the runtime's files ship beside it).
native=${ASHGROVE_NATIVE:-aot}

project=src/Ashgrove.Desktop
# The build's own output for the runtime, where the content build writes Content/ and Releases/.
built=$project/bin/Release/net10.0/linux-x64
packaging=packaging

code=$(dotnet msbuild "$project/Ashgrove.Desktop.csproj" -getProperty:GameClientVersionCode -nologo)
[[ $code =~ ^[0-9]+$ ]] || { echo "package: no client version code from $project (got '$code')" >&2; exit 1; }
# The version code is main x 10000 + sub; players read it as main.sub/100.sub%100 (22229: 2.22.29).
version="$((code / 10000)).$((code % 10000 / 100)).$((code % 100))"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
publish=$work/publish

echo "package: publishing $project ($native) for linux-x64"
case $native in
  aot) dotnet publish "$project" -c Release -r linux-x64 -p:AshgroveNative=true -o "$publish" -m:4 -nologo -v q -clp:ErrorsOnly "$@" ;;
  r2r) dotnet publish "$project" -c Release -r linux-x64 --self-contained -o "$publish" -m:4 -nologo -v q -clp:ErrorsOnly "$@" ;;
  *) echo "package: ASHGROVE_NATIVE must be aot or r2r, got '$native'" >&2; exit 2 ;;
esac
[ -x "$publish/Ashgrove.Desktop" ] || { echo "package: the publish left no $publish/Ashgrove.Desktop" >&2; exit 1; }

root=$work/root
share=$root/usr/share/ashgrove
mkdir -p "$share" "$root/usr/games" "$root/usr/share/applications" "$root/usr/share/man/man6" \
         "$root/usr/share/doc/ashgrove" "$root/usr/share/icons/hicolor/256x256/apps" "$root/usr/share/icons/hicolor/scalable/apps"

# The program and the native libraries it loads from beside itself; not its debug symbols, nor the
# runtime's optional LTTng tracing provider (r2r), which links a library players lack.
cp -a "$publish"/. "$share"/
find "$share" \( -name '*.dbg' -o -name '*.pdb' -o -name libcoreclrtraceptprovider.so \) -delete
mv "$share/Ashgrove.Desktop" "$share/ashgrove"
# A publish that does not carry the built-in content and the release takes them from the build's output.
for folder in Content Releases; do
  [ -d "$share/$folder" ] || cp -a "$built/$folder" "$share"/
done
for need in Content/StreamingAssets Content/Resources Releases/version.json; do
  [ -e "$share/$need" ] || { echo "package: the build left no $need" >&2; exit 1; }
done
# The program finds Content/ and Releases/ beside its resolved path, so /usr/games holds a link, not a copy.
ln -s ../share/ashgrove/ashgrove "$root/usr/games/ashgrove"

install -m 644 "$packaging/ashgrove.desktop" "$root/usr/share/applications/ashgrove.desktop"
install -m 644 "$packaging/ashgrove.svg" "$root/usr/share/icons/hicolor/scalable/apps/ashgrove.svg"
rsvg-convert -w 256 -h 256 "$packaging/ashgrove.svg" -o "$root/usr/share/icons/hicolor/256x256/apps/ashgrove.png"
sed "s/@VERSION@/$version/g" "$packaging/ashgrove.6" | gzip -9n > "$root/usr/share/man/man6/ashgrove.6.gz"
install -m 644 "$packaging/copyright" "$root/usr/share/doc/ashgrove/copyright"

find "$root" -type d -exec chmod 755 {} +
find "$root" -type f -exec chmod 644 {} +
chmod 755 "$share/ashgrove"
find "$share" -maxdepth 1 -name '*.so*' -exec chmod 755 {} +
if [ -e "$share/createdump" ]; then chmod 755 "$share/createdump"; fi

# Dependencies: what the program loads by name at run time (Lua, the font, GL and X11 for the
# window, xdg-open; ICU and OpenSSL for .NET), and the package of every library the shipped
# native files link.
owner() {
  local path=$1 p
  for p in "$path" "$(readlink -f "$path")" "${path#/usr}" "/usr$path"; do
    dpkg-query -S "$p" 2>/dev/null | head -n1 | cut -d: -f1 && return 0
  done
  return 1
}
loaded_by_name() {
  local pattern=$1 path
  # The newest, as .NET takes the newest ICU it finds.
  path=$(ldconfig -p | awk -v p="$pattern" '$1 ~ p && /x86-64/ { print $NF }' | sort -V | tail -n1)
  [ -n "$path" ] || { echo "package: no $pattern on this machine, needed at run time" >&2; return 1; }
  owner "$path" || { echo "package: $path belongs to no package" >&2; return 1; }
}
depends=(liblua5.3-0 fonts-droid-fallback libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 xdg-utils)
icu=$(loaded_by_name '^libicuuc\.so\.[0-9]+$')
ssl=$(loaded_by_name '^libssl\.so\.3$')
depends+=("$icu" "$ssl")
while IFS= read -r elf; do
  while IFS= read -r lib; do
    [[ $lib == "$share"/* ]] && continue
    pkg=$(owner "$lib") || { echo "package: $lib (linked by ${elf#"$share"/}) belongs to no package" >&2; exit 1; }
    depends+=("$pkg")
  done < <(ldd "$elf" | awk '/=> \// { print $3 }')
  if ldd "$elf" | grep -q 'not found'; then
    echo "package: ${elf#"$share"/} links a library this machine lacks:" >&2; ldd "$elf" | grep 'not found' >&2; exit 1
  fi
done < <(find "$share" -type f \( -name ashgrove -o -name '*.so*' \) -exec sh -c 'head -c4 "$1" | grep -q "ELF"' _ {} \; -print)
depends_line=$(printf '%s\n' "${depends[@]}" | sort -u | paste -sd, - | sed 's/,/, /g')

mkdir -p "$root/DEBIAN"
sed -e "s/@VERSION@/$version/" -e "s/@DEPENDS@/$depends_line/" \
    -e "s/@SIZE@/$(du -sk --exclude=DEBIAN "$root" | cut -f1)/" "$packaging/control.in" > "$root/DEBIAN/control"
chmod 644 "$root/DEBIAN/control"

# Same dates on every build of one commit, so that two builds of it pack the same files.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
find "$root" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +

mkdir -p dist
deb=dist/ashgrove_${version}_amd64.deb
tarball=dist/ashgrove-$version-linux-x64.tar.gz
dpkg-deb --build --root-owner-group "$root" "$deb" >/dev/null

top=$work/tar/ashgrove-$version
mkdir -p "$top"
cp -a "$root/usr" "$top/"
sed -e "s/@VERSION@/$version/" -e "s/@PACKAGES@/${depends_line//, / }/" "$packaging/README.archive" > "$top/README"
ln -s usr/share/ashgrove/ashgrove "$top/ashgrove"
find "$top" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
tar -C "$work/tar" --sort=name --owner=0 --group=0 --numeric-owner -cf - "ashgrove-$version" | gzip -9n > "$tarball"

echo "package: $deb ($(du -h "$deb" | cut -f1)), $tarball ($(du -h "$tarball" | cut -f1)); depends: $depends_line"
