// Draws the frames off the page's thread: the canvas is handed to a worker of its own
// (draw-worker.js), which draws each frame the page gives it and rasterizes it there. A phone's
// browser slows the page's thread, not its workers, and the canvas's raster is most of what a frame
// costs, so this is the path wherever the browser has it. The page keeps the textures' messages, so
// that a worker that fails, does not start or stops answering leaves the page what it needs to draw
// the frames itself on a fresh canvas (failed gets the textures and the reason).
// Null where the browser cannot hand a canvas to a worker: the page draws the frames itself.
window.PageOffscreen = (canvas, failed) => {
  if (typeof Worker === 'undefined' || typeof canvas.transferControlToOffscreen !== 'function') return null;
  const READY_MS = 3000, STALLED_MS = 5000, IN_FLIGHT = 2;
  let worker, ready = false, gone = false, seq = 0, size = [canvas.width, canvas.height], sizeDue = null;
  const startedAt = performance.now();
  // The frames on their way, by number: { at, done }.
  const pending = new Map();
  // The newest message of each texture, by id.
  const textures = new Map();
  // The newest urgent frame's number, shared with the worker where the page may share memory: the
  // worker leaves out the older frames still waiting (draw-worker.js).
  const urgentSeq = window.crossOriginIsolated && typeof SharedArrayBuffer !== 'undefined' ? new Int32Array(new SharedArrayBuffer(4)) : null;
  try {
    const offscreen = canvas.transferControlToOffscreen();
    worker = new Worker('draw-worker.js');
    worker.onmessage = ({ data: m }) => answered(m);
    worker.onerror = event => { event.preventDefault(); stop('the drawing worker failed: ' + (event.message || 'no message')); };
    worker.postMessage({ canvas: offscreen, urgent: urgentSeq ? urgentSeq.buffer : null }, [offscreen]);
  } catch (e) {
    // A canvas handed over is not the page's to draw on again: failed hands the page a fresh one.
    setTimeout(() => stop('the drawing worker did not start: ' + e));
  }

  function answered(m) {
    if (gone) return;
    if (m.ready) { ready = true; return; }
    if (m.warn) { console.warn(m.warn); return; }
    const p = pending.get(m.seq);
    pending.delete(m.seq);
    if (!p || m.skipped) return;
    if (m.failed) { console.warn('the drawing worker could not draw a frame: ' + m.failed); return; }
    p.done(m);
  }

  function stop(why) {
    if (gone) return;
    gone = true;
    if (worker) worker.terminate();
    pending.clear();
    failed(why, textures);
  }

  const post = message => { if (!gone && worker) worker.postMessage(message); };
  return {
    // Draws the frame's message and calls done({ ms, measured, at, counts, items }) once it is on
    // the canvas (at: when, on performance.timeOrigin's clock); items (what it drew, for the page's
    // probe) when probe is asked. A frame older than an urgent one after it may be left out.
    draw(data, urgent, probe, done) {
      const id = ++seq;
      pending.set(id, { at: performance.now(), done });
      if (urgent && urgentSeq) Atomics.store(urgentSeq, 0, id);
      post({ frame: data, urgent, seq: id, probe, size: sizeDue });
      sizeDue = null;
    },
    // As many frames as may be are on their way: the next waits. A worker that has not started or
    // stopped answering is given up.
    busy() {
      const now = performance.now();
      if (!ready && now - startedAt > READY_MS) stop('the drawing worker did not start');
      for (const p of pending.values()) if (now - p.at > STALLED_MS) { stop('the drawing worker stopped answering'); break; }
      return pending.size >= IN_FLIGHT;
    },
    receiveTexture(data) {
      textures.set(new DataView(data).getUint32(4, true), data);
      post({ texture: data });
    },
    dropTextures(data) {
      const view = new DataView(data);
      for (let i = 0; i < view.getUint32(4, true); i++) textures.delete(view.getUint32(8 + i * 4, true));
      post({ drop: data });
    },
    reset() { textures.clear(); pending.clear(); post({ reset: true }); },
    // The canvas at w x h pixels: at once, with the last frame drawn again (redraw), or with the next
    // frame drawn.
    resize(w, h, redraw = true) {
      if (size[0] === w && size[1] === h) return;
      size = [w, h];
      sizeDue = redraw ? null : size;
      if (redraw) post({ size });
    },
    size: () => size,
  };
};
