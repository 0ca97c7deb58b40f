#!/usr/bin/env bash
# Builds the Debian package: a self-contained, precompiled publish of the app under /opt/easel, the
# command /usr/bin/easel, the launcher entry, the icons and the AppStream metadata. The version comes
# from Directory.Build.props. Prints the path of the package it built: in the folder given as the one
# argument, else in artifacts/package (git-ignored). Needs the .NET SDK and dpkg-deb.
set -euo pipefail
out=$(realpath -m "${1:-$(dirname "$0")/../artifacts/package}")
cd "$(dirname "$0")/.."
root=$PWD
packaging=$root/packaging

version=$(dotnet msbuild Desktop/Desktop.csproj -getProperty:Version)
[ -n "$version" ] || { echo "package-deb: no Version in the build files" >&2; exit 1; }
# The changelog and the metadata name their release by hand; a new version must not ship without them.
head -1 "$packaging/debian/changelog" | grep -qF "easel ($version)" ||
  { echo "package-deb: packaging/debian/changelog has no entry for $version on top" >&2; exit 1; }
grep -qF "<release version=\"$version\"" "$packaging/org.example.easel.metainfo.xml" ||
  { echo "package-deb: packaging/org.example.easel.metainfo.xml has no release $version" >&2; exit 1; }

# The manual page is the app's own --help, so that the two never differ.
man_page() {
  echo ".TH EASEL 1 \"\" \"Easel $1\" \"User Commands\""
  echo ".SH NAME"
  echo "easel \\- desktop home for hosted text-to-image services"
  echo ".SH SYNOPSIS"
  echo ".B easel"
  echo "[\\fIOPTION\\fR]..."
  echo ".SH DESCRIPTION"
  echo "Opens the Easel window on its main menu. See /usr/share/doc/easel for more."
  echo ".SH OPTIONS"
  echo ".nf"
  "$2" --help | tail -n +3 | sed -e 's/\\/\\\\/g' -e 's/-/\\-/g'
  echo ".fi"
}

stage=$out/easel_${version}_amd64
deb=$out/easel_${version}_amd64.deb
rm -rf "$stage" "$deb"
mkdir -p "$stage/DEBIAN" "$stage/opt/easel" "$stage/usr/bin" "$stage/usr/share/applications" \
  "$stage/usr/share/metainfo" "$stage/usr/share/doc/easel" "$stage/usr/share/man/man1"

# The project publishes for the SDK's own platform; a runtime given here would reach the libraries
# too, whose lock files hold no platform-specific part.
rid=$(dotnet msbuild Desktop/Desktop.csproj -getProperty:NETCoreSdkRuntimeIdentifier)
[ "$rid" = linux-x64 ] || { echo "package-deb: builds amd64 packages on linux-x64 only (this SDK: $rid)" >&2; exit 1; }
# Only the packages the lock files name, as CI tests them.
dotnet publish Desktop/Desktop.csproj -c Release -p:SelfContained=true -p:PublishReadyToRun=true \
  -p:RestoreLockedMode=true -o "$stage/opt/easel" -v quiet -nologo >&2
# Debug symbols and API docs stay out of the package; the two native libraries that come with
# symbols lose them, as a distribution's packages do.
find "$stage/opt/easel" \( -name '*.pdb' -o -name 'Easel.*.xml' \) -delete
strip --strip-unneeded --remove-section=.comment --remove-section=.note \
  "$stage/opt/easel/libSkiaSharp.so" "$stage/opt/easel/libraylib.so"

ln -s /opt/easel/Easel.Desktop "$stage/usr/bin/easel"
install -m 644 "$packaging/easel.desktop" "$stage/usr/share/applications/easel.desktop"
install -m 644 "$packaging/org.example.easel.metainfo.xml" "$stage/usr/share/metainfo/"
for size in 48 128 256; do
  install -D -m 644 "$packaging/icons/hicolor/${size}x${size}/apps/easel.png" \
    "$stage/usr/share/icons/hicolor/${size}x${size}/apps/easel.png"
done
install -m 644 "$packaging/debian/copyright" "$stage/usr/share/doc/easel/copyright"
gzip -9n -c "$packaging/debian/changelog" >"$stage/usr/share/doc/easel/changelog.gz"
man_page "$version" "$stage/opt/easel/Easel.Desktop" | gzip -9n >"$stage/usr/share/man/man1/easel.1.gz"
install -D -m 644 "$packaging/debian/lintian-overrides" "$stage/usr/share/lintian/overrides/easel"

# Plain modes whatever the umask: the two programs 755, everything else (shared libraries too) 644.
find "$stage" -type d -exec chmod 755 {} +
find "$stage" -type f -exec chmod 644 {} +
chmod 755 "$stage/opt/easel/Easel.Desktop" "$stage/opt/easel/createdump"

depends=$(grep -v '^#' "$packaging/debian/depends" | sed '/^$/d' | paste -sd, - | sed 's/,/, /g')
size=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@INSTALLED_SIZE@/$size/" -e "s/@DEPENDS@/$depends/" \
  "$packaging/debian/control" >"$stage/DEBIAN/control"

dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
echo "$deb"
