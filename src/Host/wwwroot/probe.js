// For browser tests only: when the host is started with PETHOUSE_PAGE_PROBE=1 it says so, and the
// page then keeps what it drew last (each quad and mesh: its texture's name, its box in CSS pixels
// of the page, its place in the drawing order) in window.pageProbe. Otherwise nothing is exposed.
(() => {
  function enable() {
    if (window.pageProbe) return;
    const probe = {
      frame: -1,
      items: [],
      // Called by app.js after each drawn frame, with what it drew in the game's screen pixels
      // (picture.js itemsOf; null when the frame was drawn before the probe was on).
      drawn(frame, drawnItems, canvas) {
        if (!drawnItems) return;
        const r = canvas.getBoundingClientRect();
        const sx = r.width / frame.width, sy = r.height / frame.height;
        const items = drawnItems.map(({ tex, x0, y0, x1, y1, order, mesh, alpha }) => ({
          tex, x: r.left + x0 * sx, y: r.top + (frame.height - y1) * sy, w: (x1 - x0) * sx, h: (y1 - y0) * sy, order, mesh, alpha,
        }));
        probe.items = items;
        probe.frame = frame.number;
        if (probe.watched !== null) {
          probe.trail.push({ frame: frame.number, items: probe.find(probe.watched) });
        }
      },
      // What one prefix drew in each frame from now on, so a test sees a quick motion frame by frame.
      watched: null,
      trail: [],
      watch(prefix) { probe.watched = prefix; probe.trail = []; },
      // Drawn items whose texture name starts with the prefix, in drawing order.
      find(prefix) { return probe.items.filter(item => item.tex.startsWith(prefix)); },
      // Holds the engine's frames back for ms, so the inputs sent meanwhile reach it within one frame.
      stall(ms) { window.pageBus.send(window.PageWire.TO_HOST.STALL, { ms }); },
      // Lets seconds of the game's wall clock pass at once (a long visit away, without waiting it out).
      passTime(seconds) { window.pageBus.send(window.PageWire.TO_HOST.PASS_TIME, { seconds }); },
    };
    window.pageProbe = probe;
  }

  window.pageBus.on(window.PageWire.TO_PAGE.PROBE, enable);
})();
