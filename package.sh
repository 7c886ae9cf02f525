#!/usr/bin/env bash
# Builds the game for the computers of a school: one self-contained folder per platform (the .NET runtime,
# the native window library and the game's content inside; nothing else to install), each packed as an archive
# with a short README, in artifacts/.
#
# Also the game server for a Linux machine: self-contained, with its systemd unit and settings file (deploy/).
#
#   ./package.sh                      the game for linux-x64, win-x64 and osx-arm64, and server-linux-x64
#   ./package.sh linux-x64 ...        only the packages named
#
# Writes artifacts/varnicle-<platform>.tar.gz (artifacts/varnicle-win-x64.zip for Windows) and leaves the
# unpacked folder beside it, artifacts/varnicle-<platform>/.
set -euo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

platforms=("$@")
if [ "${#platforms[@]}" -eq 0 ]; then
    platforms=(linux-x64 win-x64 osx-arm64 server-linux-x64)
fi

out="$PWD/artifacts"
mkdir -p "$out"

# The README that goes into each archive, for the platform it is for.
readme() {
    local platform="$1" program="$2"
    cat <<EOF
Varnicle - a school role-playing game that teaches the first steps of PHP
Build for $platform. Everything the game needs is in this folder: no .NET or other runtime to install.

Start it
EOF
    case "$platform" in
        win-*)
            echo "  Double-click $program, or run it from a command prompt: $program --help lists the options."
            ;;
        osx-*)
            cat <<EOF
  The build is not signed. Once, in Terminal, in this folder:
      xattr -dr com.apple.quarantine . && codesign --force --deep --sign - $program
  then start it with ./$program (./$program --help lists the options).
EOF
            ;;
        *)
            cat <<EOF
  ./$program   (./$program --help lists the options)
  It needs a desktop with OpenGL 3.3 (any current X11 or Wayland desktop with its graphics driver).
EOF
            ;;
    esac
    cat <<EOF

The game server
  By itself the game starts its own server on this computer, with the players' data in the game's data folder.
  To play against the school's server instead, give its address:
      $program --server https://varnicle.school.example
  or write it once for every player of this computer in a settings file (see below).

Settings for a whole school (optional)
  A file varnicle.json, beside $program or machine-wide (/etc/varnicle/varnicle.json on Linux and macOS,
  %ProgramData%\\Varnicle\\varnicle.json on Windows), may name the server and the data folder:
      { "Server": "https://varnicle.school.example", "DataDir": "/srv/varnicle-players" }
  The machine-wide file wins over the one beside the program; the command line (and the environment
  variables VARNICLE_SERVER and VARNICLE_DATA_DIR) win over both. A file that cannot be used is named in
  one line of the log, and the game starts without it.

Where data and logs are kept
  Preferences, the remembered login, the log (logs/varnicle.log) and the bundled server's database are in the
  data folder: ~/.local/share/varnicle on Linux, ~/Library/Application Support/varnicle (or ~/.local/share/varnicle)
  on macOS, %LOCALAPPDATA%\\varnicle on Windows, unless --data-dir or a settings file names another.
EOF
}

# The README of the server's package.
server_readme() {
    cat <<'EOF'
Varnicle game server for Linux x64 - self-contained: no .NET to install.

Install as a service (as root):
    useradd --system --home-dir /var/lib/varnicle --shell /usr/sbin/nologin varnicle
    mkdir -p /opt/varnicle-server /etc/varnicle
    cp -r ./* /opt/varnicle-server/
    cp varnicle-server.service /etc/systemd/system/
    cp -n server.env /etc/varnicle/server.env        # the service's settings; edit to taste
    systemctl daemon-reload && systemctl enable --now varnicle-server
    systemctl status varnicle-server                  # journalctl -u varnicle-server for its log

It listens on http://127.0.0.1:5080; put a reverse proxy in front for TLS (see the repository's README,
"Running it for a school"). Teachers' accounts:
    sudo -u varnicle /opt/varnicle-server/Varnicle.Server teacher add NAME --Database:ConnectionString "Data Source=/var/lib/varnicle/varnicle.db"

Backups (SQLite; safe while the service runs):
    sudo -u varnicle /opt/varnicle-server/Varnicle.Server backup /var/backups/varnicle/$(date +%F).db --Database:ConnectionString "Data Source=/var/lib/varnicle/varnicle.db"
Restore (stop the service first; the database as it was is kept beside it):
    systemctl stop varnicle-server
    sudo -u varnicle /opt/varnicle-server/Varnicle.Server restore /var/backups/varnicle/2026-09-14.db --Database:ConnectionString "Data Source=/var/lib/varnicle/varnicle.db"
    systemctl start varnicle-server
With PostgreSQL use pg_dump / pg_restore (the commands say the line).

Upgrade: stop the service, replace /opt/varnicle-server with the new build, start it; the database's schema is
brought forward at start. An older server refuses a database that a newer one has upgraded, with a message.
EOF
}

for platform in "${platforms[@]}"; do
    case "$platform" in
        linux-x64 | win-x64 | osx-arm64) ;;
        server-linux-x64)
            dir="$out/varnicle-$platform"
            rm -rf "$dir"
            echo "package: $platform"
            dotnet publish src/Varnicle.Server/Varnicle.Server.csproj -c Release -r linux-x64 --self-contained \
                --disable-build-servers -warnaserror -v q -nologo -o "$dir" >"$out/publish-$platform.log" 2>&1 \
                || { cat "$out/publish-$platform.log" >&2; exit 1; }
            cp deploy/varnicle-server.service deploy/server.env "$dir/"
            server_readme >"$dir/README.txt"
            rm -f "$out/varnicle-$platform.tar.gz"
            tar -C "$out" -czf "$out/varnicle-$platform.tar.gz" "varnicle-$platform"
            echo "package: artifacts/varnicle-$platform.tar.gz ($(du -h "$out/varnicle-$platform.tar.gz" | cut -f1))"
            continue
            ;;
        *)
            echo "package: unknown package '$platform' (linux-x64, win-x64, osx-arm64 or server-linux-x64)" >&2
            exit 2
            ;;
    esac
    program=Varnicle
    [[ "$platform" == win-* ]] && program=Varnicle.exe
    dir="$out/varnicle-$platform"
    rm -rf "$dir"
    echo "package: $platform"
    # The shared compiler server is not used, so a build never depends on a server that another build left behind.
    dotnet publish src/Varnicle.Game/Varnicle.Game.csproj -c Release -r "$platform" --self-contained \
        --disable-build-servers -warnaserror -v q -nologo -o "$dir" >"$out/publish-$platform.log" 2>&1 \
        || { cat "$out/publish-$platform.log" >&2; exit 1; }
    # The server's own program comes along with its library; the game starts the server inside itself.
    rm -f "$dir/Varnicle.Server" "$dir/Varnicle.Server.exe" "$dir/Varnicle.Server.runtimeconfig.json" "$dir/Varnicle.Server.deps.json"
    readme "$platform" "$program" >"$dir/README.txt"

    rm -f "$out/varnicle-$platform.tar.gz" "$out/varnicle-$platform.zip"
    if [[ "$platform" == win-* ]]; then
        (cd "$out" && zip -qr -9 "varnicle-$platform.zip" "varnicle-$platform")
        echo "package: artifacts/varnicle-$platform.zip ($(du -h "$out/varnicle-$platform.zip" | cut -f1))"
    else
        tar -C "$out" -czf "$out/varnicle-$platform.tar.gz" "varnicle-$platform"
        echo "package: artifacts/varnicle-$platform.tar.gz ($(du -h "$out/varnicle-$platform.tar.gz" | cut -f1))"
    fi
done
