#!/usr/bin/env bash
# Runs every test. The game tests run headless; the window tests need an X display, so on a machine
# without one this script installs Xvfb (as root, when missing) and starts a private server.
set -euo pipefail
cd "$(dirname "$0")"
dotnet test EndlessSurf.slnx -c Release --nologo "$@"
