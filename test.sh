#!/usr/bin/env bash
# Runs every test: restore, build once, then the three test projects.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build AnimalSurvival.slnx -c Debug -v quiet -nologo
dotnet test AnimalSurvival.slnx -c Debug --no-build -v quiet -nologo
