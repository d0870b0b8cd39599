# Sourced by scripts/test.sh and .ci/run: what a fresh Debian machine lacks for the tests, and the silent sound setup.

# The font is the first of the game's own chain, so the interface and its font checks run on a real file.
test_packages=(xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 xdotool fonts-dejavu-core)

install_missing_packages() {
    if ! command -v dpkg-query >/dev/null 2>&1; then
        echo "No dpkg here: install these yourself if tests need them: ${test_packages[*]}" >&2
        return 0
    fi
    local missing=() p
    for p in "${test_packages[@]}"; do
        dpkg-query -W -f='${db:Status-Abbrev}' "$p" 2>/dev/null | grep -q '^ii' || missing+=("$p")
    done
    if [ "${#missing[@]}" -eq 0 ]; then
        echo "System packages present."
        return 0
    fi
    local sudo=()
    if [ "$(id -u)" -ne 0 ]; then
        if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
            sudo=(sudo -n)
        else
            echo "Missing packages (${missing[*]}) and no root to install them." >&2
            return 1
        fi
    fi
    echo "Installing: ${missing[*]}"
    DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get update || return 1
    DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y --no-install-recommends "${test_packages[@]}" || return 1
}

# Empty stand-ins for the sound libraries: loading them fails, so the audio layer falls back to its null
# device, which keeps real-time pacing instead of spinning like the ALSA null sink does.
make_noaudio_libs() {
    mkdir -p "$1"
    local n
    for n in libasound.so.2 libasound.so libpulse.so.0 libpulse.so libjack.so.0 libjack.so; do
        : >"$1/$n"
    done
}

# -noreset: the virtual display otherwise resets when its last client leaves and refuses connections for a
# moment, and a window opened then crashes in the window library instead of failing.
xvfb_args=(-a -s "-screen 0 1280x1024x24 -noreset")
