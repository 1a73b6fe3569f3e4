// Shows the game's frame pictures (picture.js draws them) at the page's own size and aspect, and
// sends touches back in screen pixels (origin at the bottom-left, as the game expects). Text events
// go to their handler by kind; binary messages are frames, textures and textures to forget.
(() => {
  const { MESSAGE, TAG, TO_HOST, TO_PAGE } = window.PageWire;
  const canvas = document.getElementById('screen');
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
  const stats = { frames: 0, frame: 0, received: 0, latencies: [], paintMs: 0, stripMs: 0 };
  window.pageStats = stats;

  // A message of one of the TO_HOST kinds, with its fields.
  function send(kind, fields) {
    if (!socket || socket.readyState !== WebSocket.OPEN) return false;
    socket.send(JSON.stringify({ [TAG]: kind, ...fields }));
    return true;
  }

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
    // The backing store is as many pixels as the page shows, so the picture is sharp at any size.
    const dpr = window.devicePixelRatio || 1;
    const bw = Math.max(1, Math.round(w * dpr)), bh = Math.max(1, Math.round(h * dpr));
    if (canvas.width !== bw || canvas.height !== bh) {
      canvas.width = bw;
      canvas.height = bh;
      // A resized canvas is blank: the next frame is drawn whole.
      picture.forget();
      strips.forget();
      if (waitingFrames.length === 0 && lastFrame !== null) waitingFrames.push(lastFrame);
    }
    if (bw !== askedW || bh !== askedH || !sizeSent) {
      askedW = bw; askedH = bh;
      sizeSent = send(TO_HOST.SIZE, { w: bw, h: bh });
    }
  }
  let sizeSent = false;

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
      if (kind === TO_HOST.DOWN) pendingTaps.push({ n, at: performance.now() });
      send(kind, { id: event.pointerId, x: p.x, y: p.y, n });
    };
  }

  canvas.addEventListener('pointerdown', e => { canvas.setPointerCapture(e.pointerId); pointer(TO_HOST.DOWN)(e); });
  canvas.addEventListener('pointermove', pointer(TO_HOST.MOVE));
  canvas.addEventListener('pointerup', pointer(TO_HOST.UP));
  canvas.addEventListener('pointercancel', pointer(TO_HOST.CANCEL));
  window.addEventListener('keydown', e => { if (['Escape', 'ArrowLeft', 'ArrowRight'].includes(e.key)) send(TO_HOST.KEY, { key: e.key }); });
  // The game is away while the page is hidden or a link out stands for the phone's store or browser.
  let away = false;
  function reportAway() {
    const now = document.hidden || linkPanel.style.display === 'flex';
    if (now !== away) { away = now; send(TO_HOST.VISIBLE, { v: !away }); }
  }
  document.addEventListener('visibilitychange', reportAway);
  window.addEventListener('resize', fit);

  const picture = window.PagePicture(canvas);
  const strips = window.PageStrips(canvas, picture);

  // Frames wait for the display's next refresh. Two that come within one refresh are shown one
  // refresh apart (the game's and the display's clocks drift); more than that and the oldest are
  // skipped, so a page that falls behind shows the newest frame, not a backlog.
  const waitingFrames = [];
  let lastFrame = null;
  function paint() {
    requestAnimationFrame(paint);
    if (waitingFrames.length === 0 || strips.busy()) return;
    while (waitingFrames.length > 2) waitingFrames.shift();
    // A frame that answers a tap is shown at once, whatever waits before it.
    const newest = waitingFrames[waitingFrames.length - 1];
    if (pendingTaps.length > 0 && new DataView(newest).getUint32(newest.byteLength - 4, true) >= pendingTaps[0].n) waitingFrames.splice(0, waitingFrames.length - 1);
    const data = waitingFrames.shift();
    lastFrame = data;
    const begun = performance.now();
    const frame = picture.decode(data);
    screenW = frame.width;
    screenH = frame.height;
    const decoded = performance.now() - begun;
    strips.draw(frame, data, work => shown(frame, decoded + work));
  }

  // The frame is on the canvas; ms is this thread's time on it.
  function shown(frame, ms) {
    if (window.pageProbe) window.pageProbe.drawn(frame, picture, canvas);
    send(TO_HOST.DRAWN, { f: frame.number });
    Object.assign(stats, picture.counts);
    const now = performance.now();
    stats.paintMs = stats.paintMs * 0.95 + ms * 0.05;
    stats.stripMs = stats.stripMs * 0.95 + (picture.counts.slowestStripMs || 0) * 0.05;
    while (pendingTaps.length > 0 && pendingTaps[0].n <= frame.ack) {
      stats.latencies.push(now - pendingTaps.shift().at);
      if (stats.latencies.length > 200) stats.latencies.shift();
    }
    stats.frames += 1;
    stats.frame = frame.number;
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
    document.getElementById('ended-message').textContent = 'Pet House is not running. Start it again (dotnet run --project src/Host), then reconnect.';
  });

  // Text events by their kind; other page scripts add theirs with petHouse.on(kind, handler).
  const handlers = {
    [TO_PAGE.VIDEO]: event => showOverlay(event.text || 'Video', event.seconds || 3),
    [TO_PAGE.DIALOG]: event => { if (shownDialog !== event.id && !waiting.some(d => d.id === event.id)) showDialog(event); },
    [TO_PAGE.DIALOG_CLOSED]: event => closeDialog(event.id),
    [TO_PAGE.LINK]: showLink,
    [TO_PAGE.ENDED]: () => showEnded('Pet House has quit and saved its progress. Start it again, then reconnect.'),
  };
  window.petHouse = { on: (kind, handler) => { handlers[kind] = handler; }, send };

  // Binary messages by their first word: a frame, a texture, textures to forget.
  const binary = {
    [MESSAGE.FRAME]: data => { stats.received += 1; waitingFrames.push(data); },
    [MESSAGE.TEXTURE]: data => { strips.receiveTexture(data); picture.receiveTexture(data); },
    [MESSAGE.DROP]: data => { strips.dropTextures(data); picture.dropTextures(data); },
  };

  function connect() {
    socket = new WebSocket(`ws://${location.host}/ws`);
    socket.binaryType = 'arraybuffer';
    socket.onopen = () => { sizeSent = false; fit(); };
    socket.onmessage = message => {
      if (typeof message.data === 'string') {
        const event = JSON.parse(message.data);
        window.dispatchEvent(new CustomEvent('pethouse-event', { detail: event })); // sound.js listens
        const handler = handlers[event[TAG]];
        if (handler) handler(event);
        return;
      }
      const handler = binary[new DataView(message.data).getUint32(0, true)];
      if (handler) handler(message.data);
    };
    // After the game has ended the page waits for the person; a dropped connection retries by itself.
    socket.onclose = event => {
      picture.reset();
      strips.reset();
      if (event.code === 1013) {
        showEnded('Pet House is already open in too many pages. Close one of them, then reconnect.');
        return;
      }
      if (!ended) setTimeout(connect, 1000);
    };
  }

  fit();
  connect();
})();
