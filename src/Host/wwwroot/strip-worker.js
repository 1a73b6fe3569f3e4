// A strip worker: draws its columns of each frame the page hands it (strips.js) and hands back the
// pixels. It keeps its own textures, variants and still layers, as the page's own picture does.
// picture.js names what it makes on the page's window: here that is the worker's own scope.
self.window = self;
importScripts('picture.js');

const region = { x: 0, width: 1, height: 1 };
const surface = new OffscreenCanvas(1, 1);
const picture = self.PagePicture(surface, region);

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
    picture.draw(picture.decode(m.frame));
    const pixels = surface.transferToImageBitmap();
    self.postMessage({ seq: m.seq, pixels, layered: picture.counts.layered, drawn: picture.counts.drawn }, [pixels]);
  } catch (e) {
    // The page draws this frame itself.
    self.postMessage({ seq: m.seq, failed: String(e) });
  }
};
