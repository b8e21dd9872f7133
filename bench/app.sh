# Sourced by the windowed benchmarks: sets APP to the program to run, either from APP_DIR (a
# build folder) or from a Release build of this tree copied into $OUT/app, so that a rebuild
# while the benchmark runs does not change what it runs.
if [[ -n "${APP_DIR:-}" ]]; then
  APP="$APP_DIR/GermGuard"
else
  dotnet build -c Release -v q -nologo src/GermGuard.Desktop/GermGuard.Desktop.csproj >/dev/null || exit 2
  rm -rf "$OUT/app"
  cp -r src/GermGuard.Desktop/bin/Release/net10.0 "$OUT/app"
  APP="$OUT/app/GermGuard"
fi
