// Draws the frames on the page's canvas. The software rasterizer's cost is in the pixels (a turned
// quad samples its texture several times slower than a copy), so a frame too big for this thread
// is cut into columns, each drawn by a worker of its own (strip-worker.js) at the same time, and
// the page copies the strips in at whole pixels: the same pixels as drawing the frame here. Columns
// cost a copy in and a frame's delay, so they are used only while the frames, as measured, do not
// fit on this thread and the columns draw them in clearly less time. A worker is sent only the ops
// that reach its columns. It keeps its strip and hands back only the part that changed, which the
// page copies over what the canvas shows, so the canvas must hold the workers' last frame: whenever
// it may not (it was drawn here, resized, or a frame on its way was left out) the next frame comes
// whole. A browser without workers or offscreen canvases, a frame a worker failed on and workers
// that stop answering are drawn here.
window.PageStrips = (canvas, picture) => {
  const screen = canvas.getContext('2d', { alpha: false });
  // Screen pixels per strip: a 1280 x 720 screen is drawn in two, a 1920 x 1080 one in four. Two
  // frames may be on their way, so the workers draw the next while the page copies one in.
  const PIXELS_PER_STRIP = 500000, MAX_STRIPS = 4, STALLED_MS = 5000, IN_FLIGHT = 2;
  // Which of the two paths draws the frames, from what they cost on the path they took (settle.js).
  const choice = window.PageColumnChoice();
  const split = () => choice.split();
  const cores = navigator.hardwareConcurrency || 2;
  let workers = [];
  // The frames on their way, oldest first: { id, w, h, frame, done, rendered, strips: [{ x, to, result }], left, at, work, whole, epoch }.
  let pending = [], seq = 0;
  // Counts the times the canvas stopped holding the workers' last frame; the first frame sent after it comes whole.
  let epoch = 0, sentEpoch = -1;
  // Columns just chosen warm up first: this thread goes on drawing and showing each frame while the
  // workers draw it too, quietly, into their strips (the first after a while builds their still
  // layers, and comes whole). Once they drew one in the time the columns are to win by, and the canvas
  // holds their last frame (drawn here with every still run from its layer), the columns take
  // over with only the part that changed: a switch shows no frame late, where the workers' first frames
  // drawn whole and copied in cost 30-100 ms between frames shown at 4K. WARM_FRAMES at most.
  const WARM_FRAMES = 40;
  let warm = null, quiet = [];

  function start() {
    const count = Math.min(MAX_STRIPS, cores - 1);
    if (count < 2 || typeof Worker === 'undefined' || typeof OffscreenCanvas === 'undefined' || typeof OffscreenCanvas.prototype.transferToImageBitmap !== 'function') return;
    try {
      for (let i = 0; i < count; i++) {
        const worker = new Worker('strip-worker.js');
        worker.onmessage = event => stripDrawn(i, event.data);
        worker.onerror = event => { event.preventDefault(); stop('a strip worker failed: ' + (event.message || 'no message')); };
        workers.push(worker);
      }
    } catch (e) {
      stop('strip workers did not start: ' + e);
    }
  }

  // From here on the page draws every frame itself.
  function stop(why) {
    if (workers.length === 0) return;
    console.warn(why + '; the page draws its frames itself');
    for (const worker of workers) worker.terminate();
    workers = [];
    choice.stopped();
    warm = null;
    quiet = [];
    const waiting = pending;
    pending = [];
    for (const p of waiting) {
      for (const s of p.strips) if (s.result && s.result.pixels) s.result.pixels.close();
      drawHere(p.frame, p.done, p.work, false, p.rendered);
    }
  }

  // Frames on their way are not shown: a newer one is, or none.
  function drop() {
    epoch++;
    for (const p of pending) for (const s of p.strips) if (s.result && s.result.pixels) s.result.pixels.close();
    pending = [];
  }

  // The canvas rasterizes what it was told once the refresh's script is done, still on this thread:
  // a frame's cost is measured to the first task after that (rendered), so its raster and hand-over
  // count. Reading a pixel back would make it rasterize at once, but at 4K that read took the frame
  // past its refresh, one in every frame measured. One frame in MEASURE_EVERY drawn here is measured.
  const MEASURE_EVERY = 4;
  let sinceMeasured = 0;
  const afterRender = typeof MessageChannel === 'function' ? new MessageChannel() : null;
  const toMeasure = [];
  if (afterRender) afterRender.port1.onmessage = () => { const m = toMeasure.shift(); if (m) m(); };
  function drawHere(frame, done, work = 0, urgent = false, rendered = null) {
    epoch++;
    const begun = performance.now();
    picture.draw(frame);
    const measured = !urgent && ++sinceMeasured >= MEASURE_EVERY;
    if (measured) sinceMeasured = 0;
    picture.counts.strips = 1;
    picture.counts.slowestStripMs = 0;
    const ms = work + performance.now() - begun;
    if (measured && afterRender) {
      toMeasure.push(() => {
        const full = work + performance.now() - begun;
        if (!split()) measure(full, full, full);
        if (rendered) rendered(full);
      });
      afterRender.port2.postMessage(0);
    }
    done(ms, ms, measured && !afterRender);
  }

  // One frame's cost on the path it took: this thread's time; the slowest column and the copy in;
  // all the columns' time together (what this thread would have taken).
  function measure(here, critical, total) {
    if (choice.measure(here, critical, total, performance.now(), workers.length >= 2)) warm = split() ? { left: WARM_FRAMES, ready: false } : null;
  }

  // A frame drawn here while the columns warm up goes to the workers too, unless they are still busy
  // with those before it (then the canvas holds a frame they did not draw).
  function drawQuietly(frame, w, h, count) {
    if (quiet.length >= IN_FLIGHT) return;
    const edges = edgesFor(w, count), q = { id: ++seq, left: count, slowest: 0 };
    quiet.push(q);
    // The workers draw every still run from its layer once warm: so must the frame shown here, for
    // the pixels they leave as they are to be theirs.
    sentEpoch = picture.counts.unlayered > 0 ? -1 : epoch;
    for (let i = 0; i < count; i++) {
      const own = picture.columns(frame, edges[i], edges[i + 1]);
      workers[i].postMessage({ seq: q.id, frame: own, x: edges[i], w: edges[i + 1] - edges[i], width: w, height: h, whole: false, quiet: true }, [own]);
    }
  }

  function drawnQuietly(q, m) {
    // A strip the worker failed on may not hold the frame: the first in columns comes whole.
    if (m.failed) sentEpoch = -1;
    q.slowest = Math.max(q.slowest, m.failed ? Infinity : m.ms);
    if (--q.left > 0) return;
    quiet.splice(quiet.indexOf(q), 1);
    if (warm && q.slowest <= choice.target()) warm.ready = true;
  }

  // Where the strips meet. They start even; the pets, the bar and what moves are not spread evenly
  // over the screen, so now and then they are moved to give each worker the same time, as measured
  // (a moved strip is drawn whole once, so only a clear gain moves them).
  const BALANCE_EVERY = 60, SETTLE = 10, STEP = 16, MIN_WIDTH = 64, GAIN = 0.85;
  let edges = [], loads = [], measured = 0, settle = 0;

  function edgesFor(w, count) {
    if (edges.length !== count + 1 || edges[count] !== w) {
      edges = [];
      for (let i = 0; i <= count; i++) edges.push(Math.round(w * i / count));
      loads = new Array(count).fill(0);
      measured = 0;
      settle = SETTLE;
    }
    return edges;
  }

  // Each strip's time, smoothed; once a second the edges that would share it out evenly, if they
  // cut the slowest strip's time by enough.
  function balance(p) {
    const count = p.strips.length;
    if (edges.length !== count + 1 || p.strips.some((s, i) => s.x !== edges[i] || s.to !== edges[i + 1])) return;
    if (settle > 0) { settle--; return; }
    p.strips.forEach((s, i) => { loads[i] = measured === 0 ? s.result.ms : loads[i] * 0.9 + s.result.ms * 0.1; });
    if (++measured < BALANCE_EVERY) return;
    measured = 0;
    const total = loads.reduce((a, b) => a + b, 0), slowest = Math.max(...loads);
    if (!(total > 0)) return;
    // The time spread evenly over each strip's columns; the new edges cut it into equal shares.
    const next = [0];
    let strip = 0, before = 0;
    for (let k = 1; k < count; k++) {
      const want = total * k / count;
      while (strip < count - 1 && before + loads[strip] < want) before += loads[strip++];
      const x = edges[strip] + (edges[strip + 1] - edges[strip]) * Math.min(1, (want - before) / Math.max(loads[strip], 1e-6));
      next.push(Math.max(next[k - 1] + MIN_WIDTH, Math.round(x / STEP) * STEP));
    }
    next.push(edges[count]);
    if (next[count - 1] > edges[count] - MIN_WIDTH) return;
    const predicted = Math.max(...next.slice(1).map((x, i) => {
      // This strip's share of the measured time, column by column.
      let t = 0;
      for (let j = 0; j < count; j++) {
        const overlap = Math.max(0, Math.min(x, edges[j + 1]) - Math.max(next[i], edges[j]));
        t += loads[j] * overlap / (edges[j + 1] - edges[j]);
      }
      return t;
    }));
    if (predicted > slowest * GAIN) return;
    edges = next;
    settle = SETTLE;
  }

  const stripsFor = pixels => (split() ? Math.max(2, Math.min(workers.length, Math.round(pixels / PIXELS_PER_STRIP))) : 1);

  // A texture message, a drop message: every worker keeps the textures the frames draw with.
  function forward(key, data) {
    for (const worker of workers) worker.postMessage({ [key]: data });
  }

  // Draws the decoded frame (data is its message) and calls done(ms of this thread's work, ms until
  // it was there, whether those are measured) once it is on the canvas.
  // An urgent frame (the answer to a press, drawn between refreshes) is drawn here, since the
  // columns' result comes a display frame later, and is left out of the measure: the canvas
  // rasterizes it when the refresh comes, not while the page waits. A measured frame drawn here is
  // told as not measured, and rendered(ms) follows with its whole cost once the browser has rendered it.
  function draw(frame, data, done, urgent = false, rendered = null) {
    const w = canvas.width, h = canvas.height, count = urgent ? 1 : stripsFor(w * h);
    if (count < 2) { drop(); drawHere(frame, done, 0, urgent, rendered); return; }
    if (warm && !(warm.ready && sentEpoch === epoch) && warm.left-- > 0) {
      drop();
      drawHere(frame, done, 0, false, rendered);
      drawQuietly(frame, w, h, count);
      return;
    }
    warm = null;
    const begun = performance.now();
    const strips = [];
    const edges = edgesFor(w, count);
    for (let i = 0; i < count; i++) strips.push({ x: edges[i], to: edges[i + 1], result: null });
    const p = { id: ++seq, w, h, frame, done, rendered, strips, left: count, at: begun, work: 0, whole: sentEpoch !== epoch, epoch };
    sentEpoch = epoch;
    pending.push(p);
    strips.forEach((s, i) => {
      const own = picture.columns(frame, s.x, s.to);
      workers[i].postMessage({ seq: p.id, frame: own, x: s.x, w: s.to - s.x, width: w, height: h, whole: p.whole }, [own]);
    });
    p.work = performance.now() - begun;
  }

  function stripDrawn(i, m) {
    const q = quiet.find(r => r.id === m.seq);
    if (q) { drawnQuietly(q, m); return; }
    const p = pending.find(r => r.id === m.seq);
    if (!p || !p.strips[i] || p.strips[i].result) { if (m.pixels) m.pixels.close(); return; }
    p.strips[i].result = m;
    p.left--;
    // Frames go on the canvas in their order.
    while (pending.length > 0 && pending[0].left === 0) show(pending.shift());
  }

  function show(p) {
    const begun = performance.now();
    if (canvas.width !== p.w || canvas.height !== p.h || p.strips.some(s => s.result.failed) || (!p.whole && p.epoch !== epoch)) {
      for (const s of p.strips) if (s.result.pixels) s.result.pixels.close();
      const failed = p.strips.find(s => s.result.failed);
      if (failed) console.warn('a strip worker could not draw frame ' + p.frame.number + ': ' + failed.result.failed);
      drawHere(p.frame, p.done, p.work, false, p.rendered);
      return;
    }
    screen.setTransform(1, 0, 0, 1, 0, 0);
    screen.globalAlpha = 1;
    screen.globalCompositeOperation = 'source-over';
    for (const s of p.strips) {
      const r = s.result;
      if (r.pixels) { screen.drawImage(r.pixels, s.x + r.x, r.y); r.pixels.close(); }
    }
    picture.forget();
    picture.counts.layered = Math.max(...p.strips.map(s => s.result.layered));
    picture.counts.drawn = Math.max(...p.strips.map(s => s.result.drawn));
    picture.counts.strips = p.strips.length;
    picture.counts.slowestStripMs = Math.max(...p.strips.map(s => s.result.ms || 0));
    balance(p);
    picture.counts.repainted = p.strips.reduce((sum, s) => sum + (s.result.pixels ? s.result.w * s.result.h : 0), 0) / (p.w * p.h);
    const here = p.work + performance.now() - begun;
    const critical = picture.counts.slowestStripMs + performance.now() - begun;
    measure(here, critical, p.strips.reduce((sum, s) => sum + (s.result.ms || 0), 0));
    p.done(here, critical, true);
  }

  start();
  return {
    draw,
    // As many frames as may be are on their way through the workers: the next waits.
    busy: () => {
      if (pending.length > 0 && performance.now() - pending[0].at > STALLED_MS) stop('the strip workers stopped answering');
      return pending.length >= IN_FLIGHT;
    },
    receiveTexture: data => forward('texture', data),
    dropTextures: data => forward('drop', data),
    reset: () => { drop(); forward('reset', true); },
    // The canvas was cleared or drawn on by someone else.
    forget: () => { epoch++; },
    // The canvas has a new size: the frames are drawn here again and what they cost is measured
    // anew, since the columns were chosen for what the pixels cost at the old size.
    resized: () => choice.resized(canvas.width, canvas.height),
    // The page no longer draws here: the workers end.
    close: () => { drop(); for (const worker of workers) worker.terminate(); workers = []; choice.stopped(); },
    // Columns are about to be tried, since this thread falls short: drawing less is not the only way left.
    canSplit: () => choice.canSplit(performance.now(), workers.length >= 2),
  };
};
