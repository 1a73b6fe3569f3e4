// Shows the game's frame pictures (picture.js draws them) at the page's own size and aspect, and
// sends touches back in screen pixels (origin at the bottom-left, as the game expects). Text events
// go to the handlers added for their kind (bus.js); binary messages are frames, textures and textures to forget.
(() => {
  const { MESSAGE, TAG, TO_HOST, TO_PAGE } = window.PageWire;
  let canvas = document.getElementById('screen');
  const overlay = document.getElementById('overlay');
  const dialogPanel = document.getElementById('dialog');
  const endedPanel = document.getElementById('ended');
  const linkPanel = document.getElementById('link');
  const turnPanel = document.getElementById('turn');
  let shownDialog = null;
  let ended = false;
  let socket = null;
  let screenW = 1280, screenH = 720;

  // What the page measures of itself; tests and the benchmark read it.
  // presses: where each shown press's time went (waiting for this thread, to the host's answer, to it drawn, to it shown).
  // changes: the last changes of how the frames are drawn ({ at, scale, why } or { at, strips }).
  const stats = { frames: 0, frame: 0, ack: 0, received: 0, latencies: [], presses: [], paintMs: 0, stripMs: 0, changes: [] };
  window.pageStats = stats;

  // The page's messages go both ways on bus.js's bus; this script opens the socket it sends on.
  const bus = window.pageBus;
  const send = bus.send;

  // The game's screen is the window itself, in device pixels, always the landscape way round (a
  // portrait page asks to turn the phone). Only aspects outside what phones and tablets have
  // (4:3 to 2.5:1) are letterboxed.
  const minAspect = 4 / 3, maxAspect = 2.5;
  let askedW = 0, askedH = 0;
  function fit() {
    const vw = window.innerWidth, vh = window.innerHeight;
    turnPanel.style.display = vh > vw ? 'flex' : 'none';
    const long = Math.max(vw, vh), short = Math.max(1, Math.min(vw, vh));
    const aspect = Math.min(maxAspect, Math.max(minAspect, long / short));
    const w = Math.min(long, short * aspect), h = w / aspect;
    canvas.style.width = w + 'px';
    canvas.style.height = h + 'px';
    canvas.style.left = (long - w) / 2 + 'px';
    canvas.style.top = (short - h) / 2 + 'px';
    // The game's screen is as many pixels as the page shows, so the picture is sharp at any size;
    // the canvas has that many while frames fit in time (see Resolution).
    const dpr = window.devicePixelRatio || 1;
    const bw = Math.max(1, Math.round(w * dpr)), bh = Math.max(1, Math.round(h * dpr));
    stats.screen = [bw, bh];
    backing();
    if (bw !== askedW || bh !== askedH || !sizeSent) {
      askedW = bw; askedH = bh;
      sizeSent = send(TO_HOST.SIZE, { w: bw, h: bh });
    }
  }
  let sizeSent = false;

  // The canvas at the chosen share of the screen's pixels each way (the page shows it at full size).
  // A resized canvas is blank, so something is drawn on it at once: the last frame again (redraw),
  // or, where the frame about to be drawn follows, that one.
  function backing(redraw = true) {
    const [bw, bh] = stats.screen, scale = SCALES[level];
    const cw = Math.max(1, Math.round(bw * scale)), ch = Math.max(1, Math.round(bh * scale));
    stats.scale = scale;
    // A canvas at fewer pixels is scaled up by the browser's compositor on every frame shown: without
    // filtering that costs it less than half as much (at 4K, 13 ms a frame instead of 29 on software
    // compositing), and a full-size canvas is shown as drawn either way.
    canvas.style.imageRendering = scale < 1 ? 'pixelated' : '';
    // A canvas drawn by the worker is sized there (and its last frame drawn again there).
    if (offscreen) { offscreen.resize(cw, ch, redraw); return; }
    if (canvas.width === cw && canvas.height === ch) return;
    canvas.width = cw;
    canvas.height = ch;
    picture.forget();
    strips.forget();
    strips.resized();
    if (redraw && lastFrame !== null) picture.draw(picture.decode(lastFrame));
  }
  // A change of resolution waits for the next frame to be drawn and is drawn with it: the canvas
  // shows the last frame at the old size until then, and no refresh draws a frame twice.
  let resizeDue = false;

  // Resolution ---------------------------------------------------------------------------------
  // A screen too big for the machine (4K, a phone's many pixels on a slow core) is drawn at fewer
  // pixels, as games do, rather than at fewer frames. It is judged by what the display shows: the
  // frames it went without (a refresh that came late, or one that found a frame waiting while the
  // drawing was still busy with those before it), and how long each refresh keeps this thread (from
  // its drawing to the first task after it, so the canvas's rasterizing and handing over to the
  // compositor count, not only the drawing the script measured). While the display goes without
  // frames with this thread busy a good part of each refresh, or the drawing worker's frames take
  // longer than DOWN_MS (a press's answer waits for them), and the columns would not take it, the
  // canvas steps down to a share that fits; once the display has gone without hardly any over SEEN
  // refreshes (a loaded machine misses one now and then, whatever the size) it steps up as far as
  // the frames would fit (and down again, with a longer wait before the next try, where the display
  // shows they did not). Only the frames since the last change are judged, past its first SETTLE_MS,
  // the costs over up to SAMPLES measured ones (one in a few drawn, see strips.js).
  const SCALES = [1, 0.85, 0.7, 0.6, 0.5, 0.42, 0.35];
  const REFRESH_MS = 1000 / 60, DOWN_MS = 15, UP_MS = 12, MISSES = 3, SHARE = 0.3, GAIN = 0.85, WINDOW = 30, SEEN = 60, SAMPLES = 12, HOLD_MS = 1000, MAX_HOLD_MS = 16000;
  let level = 0, costs = [], changedAt = 0;
  // How far and when a step up may go, after steps up that did not hold (settle.js).
  const rising = window.PageSettle({ holdMs: HOLD_MS, maxMs: MAX_HOLD_MS });
  // A step down is a trial: where the display went without about as many frames as before (or,
  // stepped down for the worker's long frames, its work did not come down with the pixels), the
  // pixels were not what made the frames miss, and the page goes back up and stays at that size for
  // a hold that grows with each such trial (the first may well fall on a scene coming in).
  let trial = null, floor = SCALES.length - 1, floorUntil = 0, downHold = HOLD_MS;
  // What the pixels cost, per share of the screen's pixels, as the last change measured it (the rest
  // of a frame's work, decoding and handing it over, stays at any size).
  let perPixel = null, before = null;
  // Per refresh since the last change: the frames the display went without (over SEEN refreshes), and how long each kept this thread (over WINDOW).
  const missed = [], busy = [];
  let lastRefresh = 0, refreshBegun = 0;

  const sorted = list => list.slice().sort((a, b) => a - b);
  const quantile = (list, q) => list[Math.min(list.length - 1, Math.floor(list.length * q))];
  const keep = (list, value, most) => { list.push(value); if (list.length > most) list.shift(); };

  // The first refreshes after a change draw the canvas anew at its new size (and the still layers
  // with it): what they miss and cost is the change's, not the new size's, and is left out.
  const SETTLE_MS = HOLD_MS / 4;
  const settled = now => now - changedAt >= SETTLE_MS;

  const afterRefresh = typeof MessageChannel === 'function' ? new MessageChannel() : null;
  if (afterRefresh) afterRefresh.port1.onmessage = () => { if (settled(refreshBegun)) keep(busy, performance.now() - refreshBegun, WINDOW); };

  // A display refresh: the refreshes that should have come since the last one and did not, and (by
  // the task queued now) how long it keeps this thread.
  function refreshed(now) {
    if (lastRefresh > 0 && settled(now)) keep(missed, Math.max(0, Math.round((now - lastRefresh) / REFRESH_MS) - 1), SEEN);
    lastRefresh = now;
    refreshBegun = performance.now();
    if (afterRefresh) afterRefresh.port2.postMessage(0);
  }

  // This refresh found a frame waiting and the drawing busy: the display shows it a refresh late.
  function wentWithout() {
    if (missed.length > 0 && settled(performance.now())) missed[missed.length - 1]++;
  }

  function judge(cost) {
    // A check that compares the page's pixels with the engine's holds the page at full size
    // (pageStats.fullSize), since a loaded machine would otherwise keep it at fewer pixels.
    if (stats.fullSize) {
      if (level !== 0) setLevel(0, performance.now(), undefined, 'held');
      return;
    }
    const now = performance.now();
    if (!settled(now)) return;
    keep(costs, cost, SAMPLES * 3);
    if (costs.length < SAMPLES / 3) return;
    const median = quantile(sorted(costs.slice(-SAMPLES)), 0.5);
    const held = quantile(busy.length > 0 ? sorted(busy) : [0], 0.5);
    const work = Math.max(median, held), misses = missed.reduce((a, b) => a + b, 0);
    // A second of refreshes, however slowly they came.
    if (missed.length + misses < SEEN) return;
    const late = misses >= MISSES, long = !!offscreen && median > DOWN_MS;
    stats.frameMs = work;
    stats.missed = misses;
    if (before) learn(work);
    if (trial) {
      const back = trial.from, fewer = work <= trial.work * GAIN;
      const gained = trial.late ? misses <= trial.misses / 2 || (misses < trial.misses && fewer) : fewer;
      trial = null;
      if (!gained) {
        floor = back;
        floorUntil = now + downHold;
        downHold = Math.min(MAX_HOLD_MS, downHold * 2);
        setLevel(back, now, undefined, 'back');
        return;
      }
      downHold = HOLD_MS;
    }
    if (now > floorUntil) floor = SCALES.length - 1;
    if ((long || (late && work > REFRESH_MS * SHARE)) && level < floor && (!strips.canSplit() || work > 2 * DOWN_MS)) {
      // As far down as the pixels would bring the frame's work within a refresh if all of it were
      // theirs: the smallest step that could do it (the trial tells whether it did). Where the
      // display shows fewer frames than the work would make, it is what each frame shown took.
      // Soon after a step up, back to where that came from.
      const demand = Math.max(work, REFRESH_MS * (missed.length + misses) / missed.length), back = rising.down(now);
      let next = level + 1;
      if (back > level) next = Math.min(floor, back);
      else while (next < floor && demand * (SCALES[next] / SCALES[level]) ** 2 > UP_MS) next++;
      trial = { from: level, late, misses, work };
      setLevel(next, now, work, 'down');
      return;
    }
    const highest = rising.highest(now);
    if (level > highest && misses < MISSES - 1 && !long && costs.length >= SAMPLES && now - changedAt > HOLD_MS) {
      // The frames have room: as far up as their work would still fit in a refresh with room to
      // spare (the drawing worker's nearly all of the time, since a press's answer waits for the
      // frame it draws).
      const typical = quantile(sorted(costs), offscreen ? 0.9 : 0.5);
      let next = level;
      while (next > highest && grown(typical, next - 1) < UP_MS && grown(held, next - 1) < REFRESH_MS * GAIN) next--;
      if (next < level) {
        rising.up(next, now, level);
        setLevel(next, now, work, 'up');
      }
    }
  }

  // A frame's work at the size of level to: what its pixels cost grows with their number, the rest
  // stays. Their cost is taken as the last change measured it, at least a third of the work (a change
  // measured while a scene came in may have seen the work grow) and at most all of it; until a
  // change has measured it, half.
  function grown(work, to) {
    const area = SCALES[level] ** 2, whole = work / area;
    const pixels = perPixel === null ? whole / 2 : Math.min(whole, Math.max(whole / 3, perPixel));
    return work + pixels * (SCALES[to] ** 2 - area);
  }

  function learn(work) {
    const share = before.scale ** 2 - SCALES[level] ** 2;
    if (share !== 0) perPixel = Math.max(0, (before.work - work) / share);
    before = null;
  }

  function setLevel(next, now, work, why) {
    keep(stats.changes, { at: now, scale: SCALES[next], why }, 100);
    before = work === undefined ? null : { scale: SCALES[level], work };
    level = next;
    changedAt = now;
    costs = [];
    slowCosts.length = 0;
    missed.length = 0;
    busy.length = 0;
    lastRefresh = 0;
    resizeDue = true;
  }

  // Input ------------------------------------------------------------------------------------
  let inputs = 0;
  const pendingTaps = [];

  function toScreen(event) {
    const r = canvas.getBoundingClientRect();
    const x = (event.clientX - r.left) / r.width * screenW;
    const y = screenH - (event.clientY - r.top) / r.height * screenH;
    return { x, y };
  }

  function pointer(kind) {
    return event => {
      event.preventDefault();
      if (kind === TO_HOST.MOVE && event.buttons === 0 && event.pointerType === 'mouse') return;
      const p = toScreen(event);
      const n = ++inputs;
      stats.inputs = n;
      if (kind === TO_HOST.DOWN) pendingTaps.push({ n, at: performance.now(), came: event.timeStamp });
      const fields = { id: event.pointerId, x: p.x, y: p.y, n };
      if (pressing) send(kind, { ...fields, after: pressing.n });
      else if (kind !== TO_HOST.DOWN || !press(fields)) send(kind, fields);
    };
  }

  // A press goes to the host by a request answered with the frame that shows it, which is drawn as
  // it comes: the display's next refresh shows it, where a frame coming by the socket would be drawn
  // only after that refresh. While the host is heard from (a message within LIVE_MS) the page waits
  // for the answer, a few milliseconds: it is then drawn in the display frame the press came in, a
  // frame sooner than an answer that comes while that frame goes on. The page's own request costs a
  // slow page thread far more than the host takes; where the page may share memory with a worker,
  // the worker can make it instead while the page waits only for the answer (up to SPIN_MS), but on
  // a fast thread and a busy machine the worker's extra hops cost more than they save. So each way's
  // time to the answer is measured and the faster taken (see wayFor). Without a worker (none, not
  // yet ready, failed, or one that did not take a press within GIVE_UP_MS) the page's own request is
  // waited on. A host gone quiet (stalled, or busy elsewhere) is not waited on, so the page does not
  // freeze with it: the request goes without waiting, the page draws no older frame while the answer
  // is on its way (up to PRESS_WAIT_MS; it would only hold the answer up), and the pointer's inputs
  // after the press go by the socket at once, each naming the press it follows: the host takes them
  // after it, whichever way comes first (a finger that swipes on is seen moving while the answer is
  // still on its way back). False when the socket is not open.
  const LIVE_MS = 250, PRESS_WAIT_MS = 200, SPIN_MS = 50, GIVE_UP_MS = 2000, SHARED_BYTES = 1 << 20;
  const early = window.pageEarly;
  const pageId = early ? early.id : (crypto.randomUUID ? crypto.randomUUID() : String(Math.random()).slice(2) + String(Date.now()));
  let pressing = null, heardAt = -Infinity;
  let presser = null;
  pressWorker();
  function press(fields) {
    if (!socket || socket.readyState !== WebSocket.OPEN) return false;
    const body = JSON.stringify({ [TAG]: TO_HOST.DOWN, ...fields });
    const live = performance.now() - heardAt < LIVE_MS;
    const way = live ? wayFor() : null, begun = performance.now();
    if (way === 'own') {
      const taken = pressWaited(body, fields.n);
      if (taken) timed(way, performance.now() - begun);
      return taken;
    }
    const mine = pressing = { at: begun, n: fields.n };
    const asked = presser ? byWorker(body, live ? SPIN_MS : 0) : byFetch(body);
    if (asked instanceof Promise) {
      if (way) timed(way, SPIN_MS);
      asked.then(result => pressAnswered(mine, fields, result));
    } else {
      if (way && asked.status !== 0) timed(way, performance.now() - begun);
      pressAnswered(mine, fields, asked);
    }
    return true;
  }

  // The two ways a waited press goes, each with its smoothed time to the answer: the page takes the
  // faster once each has been tried TRIES times, and the other every TRY_EVERY presses, since what
  // the machine has to spare changes.
  const TRIES = 3, TRY_EVERY = 8;
  const ways = { worker: { ms: 0, count: 0 }, own: { ms: 0, count: 0 } };
  let waited = 0;
  function wayFor() {
    if (!presser) return 'own';
    const { worker, own } = ways;
    if (worker.count < TRIES || own.count < TRIES) return worker.count <= own.count ? 'worker' : 'own';
    const faster = worker.ms <= own.ms ? 'worker' : 'own';
    if (++waited % TRY_EVERY !== 0) return faster;
    return faster === 'worker' ? 'own' : 'worker';
  }

  function timed(way, ms) {
    const w = ways[way];
    w.ms = w.count === 0 ? ms : w.ms * 0.7 + ms * 0.3;
    w.count++;
    stats.pressWays = ways;
  }

  // The host's answer ({ status, data }); a press it did not take goes by the socket (the host still takes it before what followed it).
  function pressAnswered(mine, fields, { status, data, served }) {
    // 204: taken, and no frame answered it in time (the socket brings them).
    const taken = status === 200 || status === 204;
    if (taken) answeredAt(fields.n, served);
    if (status === 200) answer(data);
    if (!taken && mine === pressing) send(TO_HOST.DOWN, fields);
    settle(mine);
  }

  function byFetch(body) {
    return fetch(`/press?page=${pageId}`, { method: 'POST', body, cache: 'no-store' })
      .then(response => (response.status === 200 ? response.arrayBuffer().then(data => ({ status: 200, data })) : { status: response.status }))
      .catch(() => ({ status: 0 }));
  }

  // The press by the worker; its answer now, when it comes within spinMs, or later.
  function byWorker(body, spinMs) {
    const seq = ++presser.seq, head = presser.head;
    presser.worker.postMessage({ seq, url: `/press?page=${pageId}`, body });
    const until = performance.now() + spinMs;
    while (Atomics.load(head, 0) !== seq && performance.now() < until) { /* the host answers within a few milliseconds */ }
    if (Atomics.load(head, 0) === seq && head[2] >= 0) {
      return { status: head[1], data: presser.bytes.slice(0, head[2]).buffer, served: head[3] >= 0 ? head[3] / 1000 : undefined };
    }
    const made = presser;
    return new Promise(resolve => {
      made.waiting.set(seq, resolve);
      setTimeout(() => { if (made.took < seq) dropWorker(made, 'it did not take a press'); }, GIVE_UP_MS);
    });
  }

  // From here on the page makes its own requests; what waited on the worker goes by the socket.
  function dropWorker(made, why) {
    console.warn(`the press worker is left out: ${why}`);
    if (presser === made) presser = null;
    made.worker.terminate();
    for (const resolve of made.waiting.values()) resolve({ status: 0 });
    made.waiting.clear();
  }

  function pressWorker() {
    if (!window.crossOriginIsolated || typeof SharedArrayBuffer === 'undefined' || typeof Worker === 'undefined') return null;
    try {
      const shared = new SharedArrayBuffer(16 + SHARED_BYTES);
      const worker = new Worker('press-worker.js');
      const made = { worker, seq: 0, took: 0, waiting: new Map(), head: new Int32Array(shared, 0, 4), bytes: new Uint8Array(shared, 16) };
      worker.onmessage = ({ data: m }) => {
        if (m.ready) { presser = made; return; }
        if (m.took) { made.took = Math.max(made.took, m.took); return; }
        const resolve = made.waiting.get(m.seq);
        made.waiting.delete(m.seq);
        if (resolve) resolve(m);
      };
      worker.onerror = event => {
        event.preventDefault();
        dropWorker(made, 'it failed: ' + (event.message || 'no message'));
      };
      worker.postMessage({ shared });
    } catch (e) {
      // The page makes its own requests.
    }
  }

  // False when the host did not take the press (the socket then carries it).
  function pressWaited(body, n) {
    const request = new XMLHttpRequest();
    try {
      request.open('POST', `/press?page=${pageId}`, false);
      // Bytes come as they are in the characters of the text (a waited-on request gets no array buffer).
      request.overrideMimeType('text/plain; charset=x-user-defined');
      request.send(body);
    } catch (e) {
      return false;
    }
    answeredAt(n);
    if (request.status === 200) {
      const text = request.responseText, bytes = new Uint8Array(text.length);
      for (let i = 0; i < text.length; i++) bytes[i] = text.charCodeAt(i) & 0xff;
      answer(bytes.buffer);
    }
    return request.status === 200 || request.status === 204;
  }

  // When the host's answer to the press numbered n came back (and how long the host took, where known).
  function answeredAt(n, served) {
    const tap = pendingTaps.find(t => t.n === n);
    if (tap) Object.assign(tap, { back: performance.now(), served });
  }

  function settle(mine) {
    if (mine === pressing) pressing = null;
  }

  // The answer's messages, each after its length: the textures its frame needs, then the frame.
  // Messages sent on the socket before it come after it: frames and texture versions older than the
  // answer's are passed over, and so are drops of the textures it brought until the socket's frames
  // are past it.
  let answeredFrame = -1;
  const brought = new Set();
  function answer(data) {
    const view = new DataView(data);
    for (let at = 0; at + 4 <= data.byteLength;) {
      const length = view.getUint32(at, true);
      const message = data.slice(at + 4, at + 4 + length);
      at += 4 + length;
      const kind = new DataView(message).getUint32(0, true);
      if (kind === MESSAGE.TEXTURE || kind === MESSAGE.PACKED_TEXTURE) brought.add(new DataView(message).getUint32(4, true));
      if (kind === MESSAGE.FRAME) answeredFrame = new DataView(message).getUint32(4, true);
      const handler = binary[kind];
      if (handler) handler(message);
    }
  }

  function listen(c) {
    c.addEventListener('pointerdown', e => { c.setPointerCapture(e.pointerId); pointer(TO_HOST.DOWN)(e); });
    c.addEventListener('pointermove', pointer(TO_HOST.MOVE));
    c.addEventListener('pointerup', pointer(TO_HOST.UP));
    c.addEventListener('pointercancel', pointer(TO_HOST.CANCEL));
  }
  listen(canvas);
  window.addEventListener('keydown', e => { if (['Escape', 'ArrowLeft', 'ArrowRight'].includes(e.key)) send(TO_HOST.KEY, { key: e.key }); });
  // The game is away while the page is hidden or a link out stands for the phone's store or browser.
  let away = false;
  function reportAway() {
    const now = document.hidden || linkPanel.style.display === 'flex';
    if (now !== away) { away = now; send(TO_HOST.VISIBLE, { v: !away }); }
  }
  document.addEventListener('visibilitychange', reportAway);
  window.addEventListener('resize', fit);

  // The frames are drawn on this thread (picture.js), in columns by the strip workers where those
  // win (strips.js). Where this thread is too slow for them (a phone's browser slows it, not its
  // workers: three in four of SLOW_FRAMES frames measured since the last change of resolution would
  // cost more than SLOW_MS even at its fewest pixels, so a few long ones while a scene comes in do
  // not count, nor a screen whose pixels are what is too many for this thread), the page hands a
  // fresh canvas to a worker that draws there (offscreen.js), once, where the browser can: a press's
  // answer then takes the worker's hop, which costs more than it saves on a fast thread, and at 4K
  // the compositor showed fewer of the worker's frames than it drew. The worker's path leaves this
  // thread nothing to give to columns. A drawing worker that fails leaves the page to draw on a
  // fresh canvas, with the textures it was given.
  const SLOW_MS = 20, SLOW_FRAMES = 12;
  let offscreen = null, triedWorker = false;
  const NO_COLUMNS = { canSplit: () => false };
  let picture = null, strips = NO_COLUMNS;
  // The textures this thread draws with, by id: what a drawing worker is given to start with.
  const keptTextures = new Map();
  const slowCosts = [];
  stats.offscreen = false;
  drawHere();

  function weigh(cost) {
    if (triedWorker) return;
    // What the frame would cost at the fewest pixels the resolution draws (at full size where that is held).
    slowCosts.push(stats.fullSize ? cost : grown(cost, SCALES.length - 1));
    if (slowCosts.length > SLOW_FRAMES) slowCosts.shift();
    if (slowCosts.length === SLOW_FRAMES && quantile(sorted(slowCosts), 0.25) > SLOW_MS) setTimeout(drawByWorker);
  }

  function drawByWorker() {
    if (triedWorker || offscreen) return;
    triedWorker = true;
    const fresh = canvas.cloneNode(false);
    const made = window.PageOffscreen ? window.PageOffscreen(fresh, drawHere) : null;
    if (!made) return;
    strips.close();
    offscreen = made;
    stats.offscreen = true;
    canvas.replaceWith(fresh);
    canvas = fresh;
    listen(canvas);
    for (const data of keptTextures.values()) offscreen.receiveTexture(data);
    keptTextures.clear();
    picture = null;
    strips = NO_COLUMNS;
    backing();
    if (lastFrame !== null) offscreen.draw(lastFrame, true, false, () => {});
  }

  function drawHere(why, textures) {
    if (why) {
      console.warn(why + '; the page draws its frames itself');
      stats.drawnHereBecause = why;
      offscreen = null;
      stats.offscreen = false;
      const fresh = canvas.cloneNode(false);
      canvas.replaceWith(fresh);
      canvas = fresh;
      listen(canvas);
    }
    picture = window.PagePicture(canvas);
    strips = window.PageStrips(canvas, picture);
    if (!textures) return;
    versions.clear();
    for (const data of textures.values()) texture(data);
    backing();
    if (lastFrame !== null) picture.draw(picture.decode(lastFrame));
  }

  // A frame's header: its number, the game's screen size it was made for, the last input it has seen.
  function header(data) {
    const view = new DataView(data);
    return { number: view.getUint32(4, true), width: view.getFloat32(8, true), height: view.getFloat32(12, true), ack: view.getUint32(data.byteLength - 4, true) };
  }

  // Frames wait for the display's next refresh. Two that come within one refresh are shown one
  // refresh apart (the game's and the display's clocks drift); more than that and the oldest are
  // skipped, so a page that falls behind shows the newest frame, not a backlog.
  // A frame that answers a tap is drawn as it comes, whatever waits before it, so it is on the
  // screen at the display's next refresh.
  const waitingFrames = [];
  let lastFrame = null;
  let inRefresh = false;
  const answersTap = data => pendingTaps.length > 0 && new DataView(data).getUint32(data.byteLength - 4, true) >= pendingTaps[0].n;

  function paint(now) {
    requestAnimationFrame(paint);
    refreshed(now);
    // A tap counts as shown when the refresh after the one that put its answer on the screen
    // begins: the next one for an answer drawn in a refresh, the one after that for an answer drawn
    // between them.
    refreshes.push(now);
    if (refreshes.length > 2) refreshes.shift();
    for (let i = answered.length - 1; i >= 0; i--) {
      if (--answered[i].refreshes > 0) continue;
      record(answered[i], performance.now());
      answered.splice(i, 1);
    }
    // An answer drawn since the last refresh is what this one shows: the refresh is kept short so the
    // next one comes on time.
    if (answerDrawn) { answerDrawn = false; return; }
    if (pressing && now - pressing.at < PRESS_WAIT_MS) return;
    inRefresh = true;
    try {
      showNext();
    } finally {
      inRefresh = false;
    }
  }
  let answerDrawn = false;

  function showNext() {
    // Asked each refresh, whether or not a frame waits: frames with workers that went silent come
    // back to this thread from there, also when the game sends no newer frame. An answer to a tap
    // does not wait for the workers: it is drawn here at once, and what they still draw is left out.
    const answer = waitingFrames.length > 0 && answersTap(waitingFrames[waitingFrames.length - 1]);
    const busy = offscreen ? offscreen.busy() : strips.busy();
    if (busy && !answer && waitingFrames.length > 0 && inRefresh) wentWithout();
    if (busy && !answer) return;
    if (resizeDue) {
      resizeDue = false;
      backing(waitingFrames.length === 0);
    }
    if (waitingFrames.length === 0) return;
    while (waitingFrames.length > 2) waitingFrames.shift();
    if (answer) waitingFrames.splice(0, waitingFrames.length - 1);
    const data = waitingFrames.shift();
    lastFrame = data;
    if (offscreen) {
      const frame = header(data), urgent = answer || !inRefresh;
      screenW = frame.width;
      screenH = frame.height;
      answerDrawn = !inRefresh;
      // An urgent frame is left out of the measure, as on this thread.
      offscreen.draw(data, urgent, !!window.pageProbe, drawn => shown(frame, drawn.ms, drawn.ms, drawn.measured && !urgent, drawn));
      return;
    }
    const begun = performance.now();
    const frame = picture.decode(data);
    screenW = frame.width;
    screenH = frame.height;
    const decoded = performance.now() - begun;
    const urgent = answer || !inRefresh;
    answerDrawn = !inRefresh;
    strips.draw(frame, data, (work, critical, measured) => shown(frame, decoded + work, decoded + critical, measured && !urgent), urgent, ms => took(decoded + ms, decoded + ms, true));
  }

  // What a measured frame cost: this thread's time on it and the time until it was there (here:
  // drawn on this thread, by it or in columns).
  function took(ms, critical, here) {
    stats.paintMs = stats.paintMs * 0.95 + ms * 0.05;
    stats.stripMs = stats.stripMs * 0.95 + (stats.slowestStripMs || 0) * 0.05;
    judge(critical);
    if (here) weigh(critical);
  }

  // Taps answered by a frame drawn: their press times and the refreshes until they count as shown.
  const answered = [];
  // When the last two refreshes began.
  const refreshes = [];
  // A press's time runs from when the browser took it (the event's own time), not from when this
  // thread got to it: a thread busy drawing takes it later, and the person pressed all the same.
  function record(tap, now) {
    const pressedAt = tap.came > 0 && tap.came <= tap.at ? tap.came : tap.at;
    stats.latencies.push(now - pressedAt);
    const back = tap.back ?? tap.drawn;
    stats.presses.push({ queued: tap.at - tap.came, host: back - tap.at, drawn: tap.drawn - back, shown: now - tap.drawn, served: tap.served });
    if (stats.latencies.length > 200) { stats.latencies.shift(); stats.presses.shift(); }
  }

  // The frame is on the canvas; ms is this thread's time on it, critical the time until it was
  // there (with columns: the slowest one and the copy in). Only measured frames count those times:
  // an urgent one is rasterized when the refresh comes, and most are not waited for (see strips.js).
  // By the drawing worker: what it said of the frame (its counts, and what it drew for the probe).
  function shown(frame, ms, critical, measured, byWorker = null) {
    if (window.pageProbe) window.pageProbe.drawn(frame, byWorker ? byWorker.items : picture.itemsOf(frame), canvas);
    send(TO_HOST.DRAWN, { f: frame.number });
    const stripsBefore = stats.strips;
    Object.assign(stats, byWorker ? byWorker.counts : picture.counts);
    if (stripsBefore !== undefined && stats.strips !== stripsBefore) keep(stats.changes, { at: performance.now(), strips: stats.strips }, 100);
    if (measured) took(ms, critical, !byWorker);
    // The worker draws between refreshes and says when; the page may hear of it a refresh or two
    // later (its thread is the slow one), so the refreshes begun since count.
    const drawnAt = byWorker ? byWorker.at - performance.timeOrigin : performance.now();
    const since = byWorker ? refreshes.filter(t => t > drawnAt) : [];
    while (pendingTaps.length > 0 && pendingTaps[0].n <= frame.ack) {
      const tap = Object.assign(pendingTaps.shift(), { drawn: drawnAt, refreshes: (inRefresh ? 1 : 2) - since.length });
      if (tap.refreshes > 0) answered.push(tap); else record(tap, since[1]);
    }
    stats.frames += 1;
    stats.frame = frame.number;
    stats.ack = frame.ack;
    document.body.dataset.frames = String(stats.frames);
    document.body.dataset.frame = String(frame.number);
  }
  requestAnimationFrame(paint);

  // Page events --------------------------------------------------------------------------------
  function showOverlay(text, seconds) {
    overlay.style.display = 'flex';
    let left = Math.ceil(seconds);
    overlay.textContent = `${text} ${left}`;
    const tick = setInterval(() => {
      left -= 1;
      if (left <= 0) { clearInterval(tick); overlay.style.display = 'none'; return; }
      overlay.textContent = `${text} ${left}`;
    }, 1000);
  }

  // The phone's own dialogs: the buttons it shows, answered by the tap.
  const waiting = [];
  function showDialog(event) {
    if (shownDialog !== null) { waiting.push(event); return; }
    shownDialog = event.id;
    document.getElementById('dialog-title').textContent = event.title || '';
    document.getElementById('dialog-message').textContent = event.message || '';
    const buttons = document.getElementById('dialog-buttons');
    buttons.replaceChildren();
    for (const label of event.buttons || []) {
      const button = document.createElement('button');
      button.textContent = label;
      button.addEventListener('click', () => {
        send(TO_HOST.ANSWER, { id: event.id, button: label });
        closeDialog(event.id);
      });
      buttons.appendChild(button);
    }
    dialogPanel.dataset.kind = event.kind || '';
    dialogPanel.style.display = 'flex';
  }

  function closeDialog(id) {
    const i = waiting.findIndex(d => d.id === id);
    if (i >= 0) waiting.splice(i, 1);
    if (shownDialog !== id) return;
    shownDialog = null;
    dialogPanel.style.display = 'none';
    if (waiting.length > 0) showDialog(waiting.shift());
  }

  // A link out: the phone would open its store or browser; the page names the address instead.
  function showLink(event) {
    document.getElementById('link-url').textContent = event.url || '';
    linkPanel.style.display = 'flex';
    reportAway();
  }

  document.getElementById('link-back').addEventListener('click', () => {
    linkPanel.style.display = 'none';
    send(TO_HOST.LINK_BACK);
    reportAway();
  });

  const NOT_RUNNING = 'Pet House is not running. Start it again (dotnet run --project src/Host), then reconnect.';
  function showEnded(text) {
    ended = true;
    shownDialog = null;
    waiting.length = 0;
    dialogPanel.style.display = 'none';
    linkPanel.style.display = 'none';
    if (text) document.getElementById('ended-message').textContent = text;
    endedPanel.style.display = 'flex';
  }

  document.getElementById('reconnect').addEventListener('click', async () => {
    try {
      const answer = await fetch('/', { cache: 'no-store' });
      if (answer.ok) { location.reload(); return; }
    } catch (e) { /* not running */ }
    document.getElementById('ended-message').textContent = NOT_RUNNING;
  });

  // The page's own text events; sound.js and probe.js add theirs on the same bus.
  bus.on(TO_PAGE.VIDEO, event => showOverlay(event.text || 'Video', event.seconds || 3));
  bus.on(TO_PAGE.DIALOG, event => { if (shownDialog !== event.id && !waiting.some(d => d.id === event.id)) showDialog(event); });
  bus.on(TO_PAGE.DIALOG_CLOSED, event => closeDialog(event.id));
  bus.on(TO_PAGE.LINK, showLink);
  bus.on(TO_PAGE.ENDED, () => showEnded('Pet House has quit and saved its progress. Start it again, then reconnect.'));

  // Binary messages by their first word: a frame, a texture (plain or packed), textures to forget.
  // A texture that does not read is left out (what draws with it is not drawn) and the frames go on.
  const versions = new Map();
  function texture(data) {
    let id = -1;
    try {
      const view = new DataView(data), version = view.getUint32(8, true);
      id = view.getUint32(4, true);
      if (version < (versions.get(id) ?? -1)) return;
      // The worker reads it and says if it did not (offscreen.js).
      if (offscreen) {
        offscreen.receiveTexture(data);
        versions.set(id, version);
        return;
      }
      picture.receiveTexture(data);
      versions.set(id, version);
      keptTextures.set(id, data);
    } catch (e) {
      console.warn(`a texture message (${id}) was left out: ${e.message}`);
      return;
    }
    strips.receiveTexture(data);
  }
  const binary = {
    [MESSAGE.FRAME]: data => {
      const number = new DataView(data).getUint32(4, true);
      // Older than the answer drawn: it came by the socket behind it.
      if (number < answeredFrame) return;
      if (number > answeredFrame) brought.clear();
      stats.received += 1;
      waitingFrames.push(data);
      if (answersTap(data)) showNext();
    },
    [MESSAGE.TEXTURE]: texture,
    [MESSAGE.PACKED_TEXTURE]: texture,
    [MESSAGE.DROP]: data => {
      const view = new DataView(data), kept = [];
      for (let i = 0; i < view.getUint32(4, true); i++) {
        const id = view.getUint32(8 + i * 4, true);
        if (brought.has(id)) continue;
        kept.push(id);
        versions.delete(id);
        keptTextures.delete(id);
      }
      if (kept.length === 0) return;
      const drop = new DataView(new ArrayBuffer(8 + kept.length * 4));
      drop.setUint32(0, MESSAGE.DROP, true);
      drop.setUint32(4, kept.length, true);
      kept.forEach((id, i) => drop.setUint32(8 + i * 4, id, true));
      if (offscreen) {
        offscreen.dropTextures(drop.buffer);
        return;
      }
      strips.dropTextures(drop.buffer);
      picture.dropTextures(drop.buffer);
    },
  };

  function connect() {
    // The socket index.html opened is taken over unless it has closed already.
    const taken = early && early.socket && early.socket.readyState <= WebSocket.OPEN ? early.socket : null;
    if (early) early.socket = null;
    socket = taken || new WebSocket(`ws://${location.host}/ws?page=${pageId}`);
    // A host started again counts its frames from the start.
    answeredFrame = -1;
    brought.clear();
    versions.clear();
    bus.connect(socket);
    socket.binaryType = 'arraybuffer';
    let opened = false;
    socket.onopen = () => { opened = true; sizeSent = false; fit(); };
    socket.onmessage = message => {
      heardAt = performance.now();
      if (typeof message.data === 'string') {
        bus.deliver(JSON.parse(message.data));
        return;
      }
      const handler = binary[new DataView(message.data).getUint32(0, true)];
      if (handler) handler(message.data);
    };
    // After the game has ended the page waits for the person; a dropped connection retries by itself,
    // until a retry finds no host: one that stopped without its end reaching the page (killed, or its
    // last second too short on a busy machine) would otherwise leave the page retrying with nothing said.
    socket.onclose = event => {
      // What waited on a press would have gone by this socket.
      pressing = null;
      if (offscreen) {
        offscreen.reset();
      } else {
        keptTextures.clear();
        picture.reset();
        strips.reset();
      }
      if (event.code === 1013) {
        showEnded('Pet House is already open in too many pages. Close one of them, then reconnect.');
        return;
      }
      if (ended) return;
      if (!opened) {
        console.warn(`the page's socket did not open (${event.code}): the host is not running`);
        showEnded(NOT_RUNNING);
        return;
      }
      setTimeout(connect, 1000);
    };
    if (!taken) return;
    for (const message of early.held.splice(0)) socket.onmessage(message);
    if (socket.readyState === WebSocket.OPEN) socket.onopen();
  }

  fit();
  connect();
})();
