# Sourced by the bench scripts that run the game, with $program set to the game to run (empty: a fresh Release
# build) and $bench_name to the script's name for its messages. Checks there is a display and defines launch,
# which becomes the game (exec), so that a launch in the background leaves the game's own pid in $!.
if [ -z "$program" ]; then
    out=$(mktemp -d)
    dotnet build src/Varnicle.Game -c Release -warnaserror --disable-build-servers -v q -o "$out" >/dev/null
    program="$out/Varnicle.dll"
fi
if [ -z "${DISPLAY:-}" ]; then
    echo "$bench_name: needs a display (DISPLAY)" >&2
    exit 1
fi

launch() {
    if [[ "$program" == *.dll ]]; then
        exec dotnet "$program" "$@"
    else
        exec "$program" "$@"
    fi
}
