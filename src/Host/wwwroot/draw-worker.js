// The page's drawing worker (offscreen.js): draws each frame the page hands it on the canvas the page
// handed over, so the drawing and the canvas's raster are off the page's thread, which a phone's
// browser slows down (and which keeps the input, the sound and the page's layout). It keeps the
// textures, variants and still layers, as the page's own picture does, and tells the page of each
// frame drawn: what it cost and what the picture holds.
// picture.js names what it makes on the page's window: here that is the worker's own scope.
self.window = self;
importScripts('picture.js');

// Reading a pixel makes the canvas rasterize here, so the time measured is what the frame costs,
// raster included wherever it runs; it costs more than the drawing alone, so only one frame in
// MEASURE_EVERY is read (see strips.js). Measured to this thread's next task instead, the raster
// done elsewhere went unseen and the resolution stayed too high for a phone's two cores.
const MEASURE_EVERY = 4;
let canvas = null, picture = null, screen = null, last = null, sinceMeasured = 0;
// An urgent frame drawn in the last task, told to the page once the next task begins: the canvas
// hands the frame on when the task that drew it is done, with no read that would hold the answer
// here till the raster is done.
let committing = null;
const afterCommit = new MessageChannel();
afterCommit.port1.onmessage = () => told();
function told() {
  if (committing === null) return;
  const message = committing;
  committing = null;
  // at: when it went to the screen, on the clock all the page's threads share.
  message.at = performance.timeOrigin + performance.now();
  self.postMessage(message);
}
// The number of the newest urgent frame the page has handed over (memory shared with the page, where
// it may share): a frame older than it that still waits is left out, so the answer waits for no more
// than the frame being drawn.
let urgentSeq = null;

self.onmessage = ({ data: m }) => {
  told();
  if (m.canvas) {
    canvas = m.canvas;
    urgentSeq = m.urgent ? new Int32Array(m.urgent) : null;
    picture = self.PagePicture(canvas);
    screen = canvas.getContext('2d', { alpha: false });
    self.postMessage({ ready: true });
    return;
  }
  if (m.texture) {
    try {
      picture.receiveTexture(m.texture);
    } catch (e) {
      // As on the page: a texture that does not read is left out, and the frames go on.
      const id = m.texture.byteLength >= 8 ? new DataView(m.texture).getUint32(4, true) : -1;
      self.postMessage({ warn: `a texture message (${id}) was left out: ${e.message}` });
    }
    return;
  }
  if (m.drop) { picture.dropTextures(m.drop); return; }
  if (m.reset) { picture.reset(); last = null; return; }
  if (m.frame) draw(m);
  else if (m.size) resize(m.size, true);
};

// A resized canvas is blank: a frame is drawn on it at once, whole, so nothing flashes (the last one
// again, unless the one the size came with is drawn now).
function resize([w, h], redraw) {
  if (canvas.width === w && canvas.height === h) return;
  canvas.width = w;
  canvas.height = h;
  picture.forget();
  if (redraw && last !== null) draw({ frame: last, urgent: true, seq: 0 });
}

function draw({ frame: data, urgent, seq, probe, size }) {
  if (!urgent && urgentSeq !== null && Atomics.load(urgentSeq, 0) > seq) {
    if (size) resize(size, true);
    self.postMessage({ seq, skipped: true });
    return;
  }
  if (size) resize(size, false);
  const begun = performance.now();
  let frame;
  try {
    frame = picture.decode(data);
    picture.draw(frame);
  } catch (e) {
    if (size && last !== null) draw({ frame: last, urgent: true, seq: 0 });
    self.postMessage({ seq, failed: String(e) });
    return;
  }
  last = data;
  const measured = !urgent && ++sinceMeasured >= MEASURE_EVERY;
  if (measured) sinceMeasured = 0;
  if (measured) screen.getImageData(0, 0, 1, 1);
  const ms = performance.now() - begun;
  if (seq === 0) return;
  const message = { seq, ms, measured, at: performance.timeOrigin + performance.now(), counts: { ...picture.counts, strips: 1, slowestStripMs: 0 }, items: probe ? picture.itemsOf(frame) : null };
  if (!urgent) { self.postMessage(message); return; }
  committing = message;
  afterCommit.port2.postMessage(0);
}
