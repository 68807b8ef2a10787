# The renderer's edge shader against its software model: the frame bench's --edge-check draws shapes of every
# kind (turned, rounded, bordered, thinner than a pixel, half transparent, an ellipse) through the game's
# renderer in a window and compares the frame pixel by pixel with the draw list rasterised the way the engine's
# EdgeFade says. Keeps artifacts/screenshots/edges.png.

edges_stage() {
  step "Edge anti-aliasing in a window against its software model (frame bench --edge-check)"
  local out="$ARTIFACTS/edges"
  rm -rf "$out"
  mkdir -p "$out"
  (cd "$ROOT" && dotnet build -c Release bench/Polyfit.Bench.Frame -clp:ErrorsOnly) >"$out/build.log" 2>&1 \
    || fail "edges: the frame bench did not build (log: $out/build.log)"
  if ! xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$ROOT/bench/Polyfit.Bench.Frame/bin/Release/net10.0/Polyfit.Bench.Frame.dll" \
      --edge-check "$SCREENSHOTS/edges.png" >"$out/check.log" 2>&1; then
    grep -v '^ALSA lib' "$out/check.log" | tail -n 20 >&2 || true
    fail "edges: the shader's pixels differ from the software model (log: $out/check.log)"
  fi
  grep '^Edge check' "$out/check.log"
  check_screenshot "$SCREENSHOTS/edges.png"
}

edges_stage
