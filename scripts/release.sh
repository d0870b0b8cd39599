#!/usr/bin/env bash
# Makes the release archives and checks each as a player would get it.
#   scripts/release.sh [VERSION] [--targets "linux-x64 win-x64 osx-arm64 osx-x64"] [--out DIR]
# VERSION must be the one in Directory.Build.props (it is the default). Every target is published self-contained
# from a fresh copy of the sources, so nothing left in bin/ or obj/ by another build can leak into it. The Linux
# archive is then started from an empty folder under a virtual display with no system .NET reachable; the others
# are checked for their parts. Needs Debian's fonts-dejavu-core (the shipped font), xvfb and, to hide the system
# .NET, root with unshare.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
repo="$(pwd)"

stated="$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -n 1)"
version="$stated"
targets="linux-x64 win-x64 osx-arm64 osx-x64"
out="$repo/artifacts/release"
while [ $# -gt 0 ]; do
    case "$1" in
        --targets) targets="$2"; shift 2 ;;
        --out) out="$2"; shift 2 ;;
        -*) echo "unknown option $1" >&2; exit 2 ;;
        *) version="$1"; shift ;;
    esac
done
if [ "$version" != "$stated" ]; then
    echo "Version $version is not the one in Directory.Build.props ($stated): change it there first." >&2
    exit 2
fi

font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
font_licence=/usr/share/doc/fonts-dejavu-core/copyright
if [ ! -s "$font" ] || [ ! -s "$font_licence" ]; then
    echo "The shipped font is missing: apt-get install fonts-dejavu-core" >&2
    exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$out/work"
rm -rf "$work"
mkdir -p "$work"
started=$SECONDS

echo "== tools and icons"
dotnet build tools/Release -c Release -o "$work/tools/release" -v quiet -nologo >"$work/tools.log" 2>&1 || { cat "$work/tools.log"; exit 1; }
dotnet run --project tools/IconMaker -c Release -- "$work/icons" >>"$work/tools.log" 2>&1 || { cat "$work/tools.log"; exit 1; }
release_tool=("$work/tools/release/tilvo-release")

publish() {
    local rid="$1" src="$work/$rid/src"
    mkdir -p "$src"
    # A fresh copy of what the build needs, without any bin/ or obj/.
    tar -C "$repo" --exclude=bin --exclude=obj -cf - src Directory.Build.props Directory.Packages.props global.json | tar -C "$src" -xf -
    local extra=()
    case "$rid" in win-*) extra+=("-p:ApplicationIcon=$work/icons/tilvo.ico") ;; esac
    dotnet publish "$src/src/Desktop" -c Release -r "$rid" --self-contained true -nologo -v quiet \
        -p:DebugType=none -p:DebugSymbols=false "${extra[@]}" -o "$work/$rid/publish" >"$work/$rid/publish.log" 2>&1 \
        || { cat "$work/$rid/publish.log"; return 1; }
}

notices() {
    # The runtime's licence and notices come from its package, the font's from Debian: copied, not kept here.
    local runtime
    runtime="$(ls -d "${NUGET_PACKAGES:-$HOME/.nuget/packages}"/microsoft.netcore.app.runtime.$1/*/ | sort -V | tail -n 1)"
    {
        cat packaging/THIRD-PARTY-NOTICES.txt
        printf '\n\n==== .NET runtime: LICENSE ====\n\n'; cat "$runtime/LICENSE.TXT"
        printf '\n\n==== .NET runtime: THIRD-PARTY-NOTICES ====\n\n'; cat "$runtime/THIRD-PARTY-NOTICES.TXT"
        printf '\n\n==== DejaVu fonts: licence ====\n\n'; cat "$font_licence"
    } >"$work/$1/THIRD-PARTY-NOTICES.txt"
}

# Starts the unpacked Linux game for 60 frames under a virtual display, where no system .NET can be found.
run_linux() {
    local archive="$1" dir="$work/linux-x64/run"
    rm -rf "$dir"
    mkdir -p "$dir/empty" "$dir/noaudio" "$dir/unpacked"
    tar -C "$dir/unpacked" -xzf "$archive"
    for n in libasound.so.2 libasound.so libpulse.so.0 libpulse.so libjack.so.0 libjack.so; do : >"$dir/noaudio/$n"; done
    local game="$dir/unpacked/$(basename "$archive" .tar.gz)"
    cat >"$dir/run.sh" <<RUN
set -e
for d in /usr/share/dotnet /usr/lib/dotnet /usr/local/share/dotnet /opt/dotnet "\$HOME/.dotnet"; do
    if [ -d "\$d" ]; then mount --bind "$dir/empty" "\$d"; fi
done
if dotnet --version >/dev/null 2>&1; then echo "a system .NET is still reachable" >&2; exit 3; fi
cd "$game"
exec env -u DOTNET_ROOT -u DOTNET_ROOT_X64 LD_LIBRARY_PATH="$dir/noaudio" \
    xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" ./Tilvo --frames 60 --screenshot "$dir/shot.png" --data-dir "$dir/data"
RUN
    if [ "$(id -u)" -eq 0 ] && unshare -m true 2>/dev/null; then
        echo "  starting it with the system .NET hidden (a private mount namespace)"
        unshare -m bash "$dir/run.sh" >"$dir/run.log" 2>&1 || { cat "$dir/run.log"; echo "  FAILED: the unpacked game did not run" >&2; return 1; }
    else
        echo "  warning: no root or no unshare: the system .NET cannot be hidden; starting it as it is"
        (cd "$game" && env -u DOTNET_ROOT PATH=/usr/bin:/bin LD_LIBRARY_PATH="$dir/noaudio" \
            xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" ./Tilvo --frames 60 --screenshot "$dir/shot.png" --data-dir "$dir/data") \
            >"$dir/run.log" 2>&1 || { cat "$dir/run.log"; echo "  FAILED: the unpacked game did not run" >&2; return 1; }
    fi
    local size
    size="$(stat -c %s "$dir/shot.png" 2>/dev/null || echo 0)"
    if [ "$size" -lt 20000 ] || [ "$(head -c 4 "$dir/shot.png" | tail -c 3)" != "PNG" ]; then
        echo "  FAILED: no screenshot of the running game ($size bytes)" >&2; return 1
    fi
    echo "  ok: the unpacked game ran 60 frames and wrote a $size-byte screenshot ($dir/shot.png)"
    if ! grep -q "Interface font: $game/fonts/DejaVuSans-Bold.ttf" "$dir/data/logs/tilvo.log"; then
        echo "  FAILED: the game did not draw with its own font:" >&2; grep -i font "$dir/data/logs/tilvo.log" >&2 || true; return 1
    fi
    echo "  ok: the interface drew with the shipped font"
}

failed=0
for rid in $targets; do
    echo "== $rid"
    mkdir -p "$work/$rid"
    t0=$SECONDS
    publish "$rid"
    notices "$rid"
    archive="$("${release_tool[@]}" pack "$rid" "$version" "$work/$rid/publish" "$work/icons" LICENSE "$work/$rid/THIRD-PARTY-NOTICES.txt" "$out")"
    "${release_tool[@]}" check "$archive" "$rid" "$version" README.md "$work/$rid/unpacked" || failed=1
    if [ "$rid" = linux-x64 ]; then run_linux "$archive" || failed=1; fi
    echo "  $(basename "$archive"): $(du -h "$archive" | cut -f1) ($((SECONDS - t0)) s)"
done

echo "== done in $((SECONDS - started)) s; archives in $out"
if [ "$failed" -ne 0 ]; then
    echo "The release is not fit to ship: see the FAILED lines above." >&2
    exit 1
fi
