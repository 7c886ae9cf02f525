#!/usr/bin/env bash
# Runs a command inside the current D-Bus session (start it with dbus-run-session) after starting
# an unlocked GNOME Keyring there, so the Secret Service test stores and reads through a real daemon.
# If the keyring cannot be started the command still runs; that test then reports itself skipped, saying why.
set -uo pipefail

keyring_home="$(mktemp -d)"
started=0
# A keyring of its own under a throw-away data folder, unlocked with a throw-away password without a prompt.
if printf 'varnicle-ci' | XDG_DATA_HOME="$keyring_home" gnome-keyring-daemon --unlock --components=secrets >/dev/null 2>&1; then
    # The daemon answers before it has made its default collection; on a busy machine that takes seconds.
    # The minute only ends a wait on a daemon that never makes it.
    for _ in $(seq 1 600); do
        if dbus-send --session --print-reply --dest=org.freedesktop.secrets /org/freedesktop/secrets \
            org.freedesktop.Secret.Service.ReadAlias string:default 2>/dev/null | grep -q '/org/freedesktop/secrets/collection/'; then
            started=1
            break
        fi
        sleep 0.1
    done
fi

if [ "$started" = 1 ]; then
    echo "ci: gnome-keyring answers as the Secret Service on the session bus"
    export VARNICLE_EXPECT_SECRET_SERVICE=1
else
    echo "ci: gnome-keyring could not be started; the Secret Service test will report itself skipped" >&2
fi

"$@"
rc=$?
rm -rf "$keyring_home"
exit "$rc"
