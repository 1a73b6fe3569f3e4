// A strip worker: draws its columns of each frame the page hands it (strips.js) and hands back the
// pixels that changed (all of them when the page asks for the whole strip). It keeps its own
// textures, variants and still layers, as the page's own picture does.
// picture.js names what it makes on the page's window: here that is the worker's own scope.
self.window = self;
importScripts('picture.js');

const region = { x: 0, width: 1, height: 1 };
const surface = new OffscreenCanvas(1, 1);
const picture = self.PagePicture(surface, region);
const patch = new OffscreenCanvas(1, 1);
const patchContext = patch.getContext('2d', { alpha: false });

self.onmessage = ({ data: m }) => {
  try {
    if (m.texture) { picture.receiveTexture(m.texture); return; }
    if (m.drop) { picture.dropTextures(m.drop); return; }
    if (m.reset) { picture.reset(); return; }
  } catch (e) {
    // As on the page: a message that does not read is left out, and the frames go on.
    console.warn('a strip worker left out a message: ' + e);
    return;
  }
  try {
    if (surface.width !== m.w || surface.height !== m.height) { surface.width = m.w; surface.height = m.height; }
    region.x = m.x; region.width = m.width; region.height = m.height;
    const begun = performance.now();
    const changed = picture.draw(picture.decode(m.frame));
    // A quiet frame is drawn only to keep the strip in step with the page's canvas: nothing goes out.
    const r = m.quiet ? null : m.whole ? { x: 0, y: 0, w: surface.width, h: surface.height } : changed;
    let pixels = null;
    if (r && r.w > 0 && r.h > 0) {
      // The strip itself stays for the next frame: the part that changed goes out as a copy.
      if (patch.width !== r.w || patch.height !== r.h) { patch.width = r.w; patch.height = r.h; }
      patchContext.drawImage(surface, r.x, r.y, r.w, r.h, 0, 0, r.w, r.h);
      pixels = patch.transferToImageBitmap();
    }
    const counts = picture.counts;
    self.postMessage({ seq: m.seq, pixels, x: r ? r.x : 0, y: r ? r.y : 0, w: r ? r.w : 0, h: r ? r.h : 0, layered: counts.layered, drawn: counts.drawn, ms: performance.now() - begun }, pixels ? [pixels] : []);
  } catch (e) {
    // The page draws this frame itself.
    self.postMessage({ seq: m.seq, failed: String(e) });
  }
};
