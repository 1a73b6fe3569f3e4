// Draws the game's frame pictures on a 2D canvas at the canvas's own size. A picture is a list of
// clears, quads, meshes and label images in the game's screen pixels (origin bottom-left), as the
// host's PictureEncoder writes them; textures arrive once per version and are kept here by id.
// The page's strip workers (strip-worker.js) run this file too, each on its own columns of the screen.

// The wire format between host and page, for every page script: the binary messages as the host's
// PictureEncoder (and its ShaderKind) writes them, and the JSON messages' tag and kinds as the host's
// PageMessages names them. A host test reads this table and checks it against the C# side.
window.PageWire = Object.freeze({
  // Binary messages, by their first word.
  MESSAGE: { FRAME: 1, TEXTURE: 2, DROP: 3, PACKED_TEXTURE: 4 },
  // The texture id an item draws the page's own white texel with; no texture message carries it.
  WHITE_TEXTURE: 0,
  // A texture message's words before its pixels: type, id, version, width, height.
  TEXTURE_HEADER: 20,
  // A packed texture's pixels come in runs, each a word n << 1 and n pixels, or with PACKED_REPEAT
  // set one pixel that stands n times.
  PACKED_REPEAT: 1,
  OP: { CLEAR: 1, QUAD: 2, MESH: 3 },
  // An item's flags; the blend's SHADER kind sits in the bits of SHADER_MASK above SHADER_SHIFT.
  FLAG: { POINT_FILTER: 1, REPEAT: 2, ROUNDED: 1 << 8, EXTRA: 1 << 9, VERTEX_COLOURS: 1 << 10, STILL: 1 << 11 },
  SHADER_SHIFT: 4,
  SHADER_MASK: 15,
  SHADER: {
    OVER: 0, ADDITIVE: 1, MULTIPLY: 2, GRAYSCALE: 3, FLAT_COLOUR: 4, COLOURING_REGION: 5, SKY_GRADIENT: 6,
    CROSSFADE: 7, PREMULTIPLIED_OVER: 8,
  },
  // JSON messages both ways carry their kind under this one key.
  TAG: 't',
  TO_HOST: {
    SIZE: 'size', DOWN: 'down', MOVE: 'move', UP: 'up', CANCEL: 'cancel', KEY: 'key', VISIBLE: 'visible',
    DRAWN: 'drawn', ANSWER: 'answer', LINK_BACK: 'link-back', STALL: 'stall', PASS_TIME: 'pass-time',
  },
  TO_PAGE: { DIALOG: 'dialog', DIALOG_CLOSED: 'dialog-closed', VIDEO: 'video', LINK: 'link', ENDED: 'ended', PROBE: 'probe', SOUND: 'sound' },
  // A SOUND message's op: start a sound (or change one playing), or end it.
  SOUND_OP: { PLAY: 'play', STOP: 'stop' },
});

// The canvas shows the whole screen, or with a region the columns region.x to region.x + canvas.width
// of a screen region.width by region.height pixels (the region may change between frames).
window.PagePicture = (canvas, region = null) => {
  const { MESSAGE, WHITE_TEXTURE, TEXTURE_HEADER, PACKED_REPEAT, OP, FLAG, SHADER_SHIFT, SHADER_MASK, SHADER } = window.PageWire;
  const screen = canvas.getContext('2d', { alpha: false });
  const full = region || canvas;
  // Where the drawing goes: the screen, or a still layer while it is drawn (see Still layers), and
  // where that canvas's top-left corner is on the screen; every transform is set through place.
  let ctx = screen, originX = 0, originY = 0;
  const place = (a, b, c, d, e, f) => ctx.setTransform(a, b, c, d, e - originX, f - originY);
  const textures = new Map();
  const MAX_VARIANTS = 16, MAX_PIXELS = 4096 * 4096;
  // unlayered: the still runs the last frame showed but did not draw from their layer (not built
  // yet, or one at the old size standing in for it, scaled).
  const counts = { textures: 0, textureBytes: 0, ops: 0, drawn: 0, layered: 0, unlayered: 0 };

  // Textures ---------------------------------------------------------------------------------
  // A texture's canvas holds its rows as sent, bottom row first, so texture v runs down the canvas.
  // A message that does not read throws, and nothing of it is kept.
  function receiveTexture(data) {
    if (data.byteLength < TEXTURE_HEADER) throw new Error(`a texture message of ${data.byteLength} bytes has no header`);
    const view = new DataView(data);
    const id = view.getUint32(4, true), version = view.getUint32(8, true), w = view.getUint32(12, true), h = view.getUint32(16, true);
    const packed = view.getUint32(0, true) === MESSAGE.PACKED_TEXTURE;
    if (w === 0 || h === 0 || w * h > MAX_PIXELS || (!packed && data.byteLength < TEXTURE_HEADER + w * h * 4)) throw new Error(`texture ${id}: ${data.byteLength} bytes do not hold its ${w} x ${h} pixels`);
    const [bytes, end] = packed ? unpack(data, id, w * h) : [new Uint8ClampedArray(data, TEXTURE_HEADER, w * h * 4), TEXTURE_HEADER + w * h * 4];
    let opaque = true;
    for (let i = 3; i < bytes.length && opaque; i += 4) opaque = bytes[i] === 255;
    // A surface without alpha is copied, not blended: most of the picture is opaque art. Kept as a
    // bitmap, a texture is not a canvas that may change, so drawing with it takes no snapshot.
    const drawn = new OffscreenCanvas(w, h);
    drawn.getContext('2d', { alpha: !opaque }).putImageData(new ImageData(bytes, w, h), 0, 0);
    const surface = typeof drawn.transferToImageBitmap === 'function' ? drawn.transferToImageBitmap() : drawn;
    // A test's host names each texture after its pixels.
    const name = data.byteLength > end ? new TextDecoder().decode(new Uint8Array(data, end)) : '';
    textures.set(id, { surface, w, h, version, opaque, variants: new Map(), name });
    forgetLayersWith(id);
    counts.textures += 1;
    counts.textureBytes += data.byteLength;
  }

  // A packed texture's pixels and where its runs end.
  function unpack(data, id, count) {
    const words = new Uint32Array(data, 0, data.byteLength >> 2), out = new Uint32Array(count);
    let at = TEXTURE_HEADER >> 2, done = 0;
    while (done < count) {
      if (at >= words.length) throw new Error(`texture ${id}: the message ends after ${done} of its ${count} pixels`);
      const word = words[at++], n = word >>> 1;
      if (n === 0 || n > count - done) throw new Error(`texture ${id}: a run of ${n} pixels after ${done} of its ${count}`);
      if (word & PACKED_REPEAT) {
        if (at >= words.length) throw new Error(`texture ${id}: the message ends inside a run`);
        out.fill(words[at++], done, done + n);
      } else {
        if (at + n > words.length) throw new Error(`texture ${id}: the message ends inside a run`);
        out.set(words.subarray(at, at + n), done);
        at += n;
      }
      done += n;
    }
    return [new Uint8ClampedArray(out.buffer), at * 4];
  }

  function dropTextures(data) {
    const view = new DataView(data);
    const count = view.getUint32(4, true);
    for (let i = 0; i < count; i++) {
      textures.delete(view.getUint32(8 + i * 4, true));
      forgetLayersWith(view.getUint32(8 + i * 4, true));
    }
  }

  function reset() { textures.clear(); layers.length = 0; last = null; }

  const byte = v => Math.max(0, Math.min(255, Math.round(v * 255)));
  const css = (r, g, b) => `rgb(${byte(r)},${byte(g)},${byte(b)})`;

  // What a canvas drawn once holds, as a bitmap, as the textures are: a canvas drawn from may
  // change, so each draw from one takes a snapshot of it first.
  const still = c => (typeof c.transferToImageBitmap === 'function' ? c.transferToImageBitmap() : c);

  // A copy of a texture with its pixels changed once (a tint, a blend's colour rule), kept while it is used.
  function variant(t, key, make) {
    let v = t.variants.get(key);
    if (v) { t.variants.delete(key); t.variants.set(key, v); return v; }
    const made = new OffscreenCanvas(t.w, t.h);
    make(made.getContext('2d'), made);
    v = still(made);
    t.variants.set(key, v);
    if (t.variants.size > MAX_VARIANTS) t.variants.delete(t.variants.keys().next().value);
    return v;
  }

  function pixels(t, change) {
    return (g) => {
      g.drawImage(t.surface, 0, 0);
      const image = g.getImageData(0, 0, t.w, t.h);
      change(image.data);
      g.putImageData(image, 0, 0);
    };
  }

  function tinted(t, r, g, b) {
    if (r >= 0.999 && g >= 0.999 && b >= 0.999) return t.surface;
    return variant(t, 't' + byte(r) + ',' + byte(g) + ',' + byte(b), pixels(t, d => {
      for (let i = 0; i < d.length; i += 4) { d[i] *= r; d[i + 1] *= g; d[i + 2] *= b; }
    }));
  }

  // What the blend of kind k draws for the quad: a canvas of texels, or null for a plain colour fill.
  function sourceFor(t, kind, tint, extra) {
    if (kind === SHADER.GRAYSCALE) {
      return variant(t, 'g' + byte(tint[0]) + ',' + byte(tint[1]) + ',' + byte(tint[2]), pixels(t, d => {
        for (let i = 0; i < d.length; i += 4) {
          const l = 0.299 * d[i] * tint[0] + 0.587 * d[i + 1] * tint[1] + 0.114 * d[i + 2] * tint[2];
          d[i] = d[i + 1] = d[i + 2] = l;
        }
      }));
    }
    if (kind === SHADER.FLAT_COLOUR && extra) {
      const c = extra.c1;
      return variant(t, 'f' + byte(c[0]) + ',' + byte(c[1]) + ',' + byte(c[2]), pixels(t, d => {
        for (let i = 0; i < d.length; i += 4) { d[i] = c[0] * 255; d[i + 1] = c[1] * 255; d[i + 2] = c[2] * 255; }
      }));
    }
    if (kind === SHADER.COLOURING_REGION && extra) {
      const fill = textures.get(extra.tex2);
      const paper = extra.p > 0.5;
      const key = 'c' + extra.tex2 + ':' + (fill ? fill.version : 0) + ':' + (paper ? 'p' : '') + byte(tint[0]) + ',' + byte(tint[1]) + ',' + byte(tint[2]);
      return variant(t, key, g => {
        if (fill) g.drawImage(fill.surface, 0, 0, t.w, t.h);
        const line = tinted(t, tint[0], tint[1], tint[2]);
        if (!paper) {
          g.drawImage(line, 0, 0);
          return;
        }
        // Shaped paper: the colour soaks into the white, and the region ends where the paper does.
        g.globalCompositeOperation = 'multiply';
        g.drawImage(line, 0, 0);
        g.globalCompositeOperation = 'destination-in';
        g.drawImage(line, 0, 0);
        g.globalCompositeOperation = 'source-over';
      });
    }
    if (kind === SHADER.PREMULTIPLIED_OVER) {
      // Premultiplied texels: the page's canvas blends straight ones.
      return variant(t, 'p' + byte(tint[0]) + ',' + byte(tint[1]) + ',' + byte(tint[2]), pixels(t, d => {
        for (let i = 0; i < d.length; i += 4) {
          const a = d[i + 3] / 255;
          if (a > 0) { d[i] = d[i] * tint[0] / a; d[i + 1] = d[i + 1] * tint[1] / a; d[i + 2] = d[i + 2] * tint[2] / a; }
        }
      }));
    }
    return tinted(t, tint[0], tint[1], tint[2]);
  }

  const COMPOSITE = { [SHADER.ADDITIVE]: 'lighter', [SHADER.MULTIPLY]: 'multiply' };

  // Reading ----------------------------------------------------------------------------------
  function decode(data) {
    const view = new DataView(data);
    let at = 4;
    const u32 = () => { const v = view.getUint32(at, true); at += 4; return v; };
    const f32 = () => { const v = view.getFloat32(at, true); at += 4; return v; };
    const vec4 = () => [f32(), f32(), f32(), f32()];
    const extraOf = flags => (flags & FLAG.EXTRA) ? { tex2: u32(), flags2: u32(), c1: vec4(), c2: vec4(), p: f32() } : null;
    const frame = { number: u32(), width: f32(), height: f32(), ops: [], ack: view.getUint32(data.byteLength - 4, true) };
    const count = u32();
    frame.data = data;
    for (let i = 0; i < count; i++) {
      const start = at;
      const kind = u32();
      if (kind === OP.CLEAR) {
        const rect = vec4();
        const rgba = u32();
        frame.ops.push({ clear: rect, color: css((rgba & 255) / 255, ((rgba >>> 8) & 255) / 255, ((rgba >>> 16) & 255) / 255) });
      } else if (kind === OP.QUAD) {
        const q = { tex: u32(), flags: u32(), p: [f32(), f32(), f32(), f32(), f32(), f32()], uv: vec4(), st: vec4(), tint: vec4(), clip: vec4() };
        q.round = q.flags & FLAG.ROUNDED ? [f32(), f32(), f32(), f32(), f32(), f32(), f32()] : null;
        q.extra = extraOf(q.flags);
        frame.ops.push(q);
      } else if (kind === OP.MESH) {
        const m = { mesh: true, tex: u32(), flags: u32(), st: vec4(), tint: vec4(), clip: vec4() };
        const n = u32(), k = u32();
        m.pos = new Float32Array(data.slice(at, at + n * 8)); at += n * 8;
        m.uvs = new Float32Array(data.slice(at, at + n * 8)); at += n * 8;
        m.colours = null;
        if (m.flags & FLAG.VERTEX_COLOURS) { m.colours = new Float32Array(data.slice(at, at + n * 16)); at += n * 16; }
        m.indices = new Uint32Array(data.slice(at, at + k * 4)); at += k * 4;
        m.extra = extraOf(m.flags);
        frame.ops.push(m);
      } else {
        throw new Error('unknown draw op ' + kind);
      }
      frame.ops[frame.ops.length - 1].bytes = [start, at];
    }
    counts.ops = count;
    return frame;
  }

  // Drawing ----------------------------------------------------------------------------------
  // Ops wholly under a later opaque upright quad change no pixel: they are left out.
  // So are ops wholly beside the region's columns.
  function visibleOps(frame, ops) {
    const covers = [];
    const kept = [];
    const k = frame.width / full.width, left = region ? region.x * k - 1 : -Infinity, right = region ? (region.x + canvas.width) * k + 1 : Infinity;
    for (let i = ops.length - 1; i >= 0; i--) {
      const op = ops[i];
      const box = boxOf(op);
      if (box && (box[2] <= left || box[0] >= right || covers.some(c => box[0] >= c[0] && box[1] >= c[1] && box[2] <= c[2] && box[3] <= c[3]))) continue;
      kept.push(op);
      const cover = coverOf(op);
      if (cover) covers.push(cover);
    }
    return kept.reverse();
  }

  // A quad's box is asked for several times a frame: it is worked out once.
  function boxOf(op) {
    if (op.clear) return op.clear;
    if (op.run) return op.box;
    const c = op.clip;
    if (op.mesh) return c;
    if (op.boxed) return op.boxed;
    const [p0x, p0y, p1x, p1y, p3x, p3y] = op.p;
    const p2x = p1x + p3x - p0x, p2y = p1y + p3y - p0y;
    return (op.boxed = [Math.max(c[0], Math.min(p0x, p1x, p2x, p3x)), Math.max(c[1], Math.min(p0y, p1y, p2y, p3y)),
      Math.min(c[2], Math.max(p0x, p1x, p2x, p3x)), Math.min(c[3], Math.max(p0y, p1y, p2y, p3y))]);
  }

  // The rectangle an op paints fully opaque, a pixel in from its edges; null when it has none.
  function coverOf(op) {
    if (op.clear) return op.clear;
    if (op.run) return null;
    if (op.mesh || op.round || op.extra || ((op.flags >> SHADER_SHIFT) & SHADER_MASK) !== SHADER.OVER || op.tint[3] < 0.999) return null;
    const t = op.tex === WHITE_TEXTURE ? null : textures.get(op.tex);
    if (op.tex !== WHITE_TEXTURE && (!t || !t.opaque)) return null;
    const [p0x, p0y, p1x, p1y, p3x, p3y] = op.p;
    if (p1y !== p0y || p3x !== p0x) return null;
    const c = op.clip;
    return [Math.max(c[0], Math.min(p0x, p1x)) + 1, Math.max(c[1], Math.min(p0y, p3y)) + 1,
      Math.min(c[2], Math.max(p0x, p1x)) - 1, Math.min(c[3], Math.max(p0y, p3y)) - 1];
  }

  // Draws the frame where it differs from the picture the canvas holds, and returns that part of
  // the canvas ({ x, y, w, h } in its pixels), or null when nothing changed.
  function draw(frame) {
    ctx = screen;
    originX = region ? region.x : 0;
    originY = 0;
    const parts = withStillLayers(frame);
    const shown = visibleOps(frame, parts);
    counts.drawn = shown.length;
    counts.layered = 0;
    counts.unlayered = 0;
    for (const part of shown) {
      if (!part.run) continue;
      prepareRun(frame, part);
      if (part.shown && !part.layer) counts.unlayered++;
    }
    const rects = changedRects(frame, switchedRuns(shown));
    if (rects === null) {
      drawOps(frame, shown);
      counts.repainted = 1;
      return { x: 0, y: 0, w: canvas.width, h: canvas.height };
    }
    counts.repainted = 0;
    if (rects.length === 0) return null;
    let x0 = Infinity, y0 = Infinity, x1 = -Infinity, y1 = -Infinity;
    const boxes = shown.map(op => canvasBox(frame, boxOf(op)));
    for (const r of rects) {
      const inside = shown.filter((op, i) => overlaps(boxes[i], r));
      ctx.save();
      ctx.setTransform(1, 0, 0, 1, 0, 0);
      ctx.beginPath();
      ctx.rect(r[0], r[1], r[2] - r[0], r[3] - r[1]);
      ctx.clip();
      drawOps(frame, inside);
      ctx.restore();
      x0 = Math.min(x0, r[0]); y0 = Math.min(y0, r[1]); x1 = Math.max(x1, r[2]); y1 = Math.max(y1, r[3]);
    }
    counts.repainted = rects.reduce((sum, r) => sum + (r[2] - r[0]) * (r[3] - r[1]), 0) / (canvas.width * canvas.height);
    return { x: x0, y: y0, w: x1 - x0, h: y1 - y0 };
  }

  // Changed areas ----------------------------------------------------------------------------
  // The canvas keeps what was drawn on it, and most of a frame is the last one again (the room, the
  // bar, what rests), so only the tiles where an op came, went, changed or changed places with
  // another are drawn again, each clipped to whole pixels: inside them every op is drawn as before,
  // so the pixels are the ones a whole frame gives. An op is the same when its bytes (the still
  // mark aside) and the versions of its textures are.
  const TILE = 32, MARGIN = 2;
  let last = null;

  // Something else painted the canvas: the next frame is drawn whole.
  function forget() { last = null; }

  // A layer gives its run's pixels to within rounding, not to the bit, so where a run went from
  // drawn as it comes to its layer (or to a new layer, or back) it is drawn again though its ops
  // are the same: the boxes of those runs, in the last frame and this one.
  let runsShown = new Map();
  function switchedRuns(shown) {
    const now = new Map();
    for (const part of shown) if (part.run && part.shown) now.set(part.index, { how: part.layer ? part.layer.built : part.standIn ? -part.standIn.built : 0, box: part.box });
    const boxes = [];
    for (const [index, run] of now) {
      const was = runsShown.get(index);
      if (!was || was.how !== run.how) boxes.push(run.box, ...(was ? [was.box] : []));
    }
    for (const [index, was] of runsShown) if (!now.has(index)) boxes.push(was.box);
    runsShown = now;
    return boxes;
  }

  const versionOf = id => (id === WHITE_TEXTURE ? 0 : textures.get(id)?.version ?? -1);

  function looksOf(frame) {
    const words = new Uint32Array(frame.data, 0, frame.data.byteLength >> 2);
    return frame.ops.map(op => {
      const from = op.bytes[0] >> 2, to = op.bytes[1] >> 2;
      const flagsAt = op.clear ? -1 : from + 2;
      const v1 = op.clear ? 0 : versionOf(op.tex), v2 = op.extra ? versionOf(op.extra.tex2) : 0;
      let h = Math.imul(v1 ^ 0x9e3779b9, 0x85ebca6b) ^ v2;
      for (let i = from; i < to; i++) h = Math.imul(h ^ (i === flagsAt ? words[i] & ~FLAG.STILL : words[i]), 0x01000193);
      return { h, from, to, flagsAt, v1, v2, box: boxOf(op) };
    });
  }

  function sameOp(a, aw, b, bw) {
    if (a.h !== b.h || a.to - a.from !== b.to - b.from || a.v1 !== b.v1 || a.v2 !== b.v2) return false;
    for (let i = a.from, j = b.from; i < a.to; i++, j++) {
      const x = i === a.flagsAt ? aw[i] & ~FLAG.STILL : aw[i], y = j === b.flagsAt ? bw[j] & ~FLAG.STILL : bw[j];
      if (x !== y) return false;
    }
    return true;
  }

  // An op's box on the canvas in whole pixels, a little wider for filtering and smoothed edges.
  function canvasBox(frame, b) {
    const kx = full.width / frame.width, ky = full.height / frame.height;
    const x0 = Math.floor(b[0] * kx) - originX - MARGIN, x1 = Math.ceil(b[2] * kx) - originX + MARGIN;
    const y0 = Math.floor((frame.height - b[3]) * ky) - MARGIN, y1 = Math.ceil((frame.height - b[1]) * ky) + MARGIN;
    return [x0, y0, x1, y1].some(Number.isNaN) ? [-Infinity, -Infinity, Infinity, Infinity] : [x0, y0, x1, y1];
  }

  const overlaps = (a, r) => a[0] < r[2] && a[2] > r[0] && a[1] < r[3] && a[3] > r[1];

  // The canvas rectangles to draw again ([x0, y0, x1, y1]), or null for all of it.
  function changedRects(frame, switched) {
    const looks = looksOf(frame), words = new Uint32Array(frame.data, 0, frame.data.byteLength >> 2);
    const before = last;
    last = { looks, words, fw: frame.width, fh: frame.height, cw: canvas.width, ch: canvas.height, fullW: full.width, fullH: full.height, x: originX };
    if (!before || before.fw !== frame.width || before.fh !== frame.height || before.cw !== canvas.width || before.ch !== canvas.height
      || before.fullW !== full.width || before.fullH !== full.height || before.x !== originX) return null;

    // Each op of this frame is matched with an unmatched op of the last one with the same look.
    const byHash = new Map();
    before.looks.forEach((look, j) => { const list = byHash.get(look.h); if (list) list.push(j); else byHash.set(look.h, [j]); });
    const taken = new Uint8Array(before.looks.length);
    const changed = [], matched = [];
    for (const look of looks) {
      const j = (byHash.get(look.h) || []).find(k => !taken[k] && sameOp(look, words, before.looks[k], before.words));
      if (j === undefined) { changed.push(look.box); continue; }
      taken[j] = 1;
      matched.push(j);
    }
    before.looks.forEach((look, j) => { if (!taken[j]) changed.push(look.box); });
    // The kept ops in their old order against their new one: where they differ, they changed places.
    let k = 0;
    before.looks.forEach((look, j) => {
      if (!taken[j]) return;
      if (matched[k] !== j) { changed.push(look.box, before.looks[matched[k]].box); }
      k++;
    });
    changed.push(...switched);
    if (changed.length === 0) return [];

    const cols = Math.ceil(canvas.width / TILE), rows = Math.ceil(canvas.height / TILE);
    const tiles = new Uint8Array(cols * rows);
    for (const box of changed) {
      const b = canvasBox(frame, box);
      const c0 = Math.max(0, Math.floor(b[0] / TILE)), c1 = Math.min(cols, Math.ceil(b[2] / TILE));
      const r0 = Math.max(0, Math.floor(b[1] / TILE)), r1 = Math.min(rows, Math.ceil(b[3] / TILE));
      for (let r = r0; r < r1; r++) tiles.fill(1, r * cols + c0, r * cols + c1);
    }
    // Runs of tiles along each row, grown downwards while the next row has the same run.
    const rects = [];
    let open = [];
    for (let r = 0; r <= rows; r++) {
      const runs = [];
      for (let c = 0; r < rows && c < cols; c++) {
        if (!tiles[r * cols + c]) continue;
        const c0 = c;
        while (c < cols && tiles[r * cols + c]) c++;
        runs.push([c0, c]);
      }
      const next = [];
      for (const run of runs) {
        const o = open.find(q => q.c0 === run[0] && q.c1 === run[1]);
        if (o) { o.r1 = r + 1; next.push(o); } else next.push({ c0: run[0], c1: run[1], r0: r, r1: r + 1 });
      }
      for (const o of open) if (!next.includes(o)) rects.push(o);
      open = next;
    }
    const corners = roundedCorners(frame);
    return rects.map(o => withWholeCorners(corners, [o.c0 * TILE, o.r0 * TILE, Math.min(canvas.width, o.c1 * TILE), Math.min(canvas.height, o.r1 * TILE)]));
  }

  // A clip's edge through a rounded corner cuts its curve into other pieces, which moves pixels along
  // it by a whole level, so a rectangle drawn again takes in every rounded corner it reaches. The
  // rectangles may then overlap: each draws all that lies under it, so that changes no pixel.
  function withWholeCorners(corners, r) {
    for (let grown = corners.length > 0; grown;) {
      grown = false;
      for (const c of corners) {
        if (!overlaps(c, r) || (c[0] >= r[0] && c[1] >= r[1] && c[2] <= r[2] && c[3] <= r[3])) continue;
        r = [Math.min(r[0], c[0]), Math.min(r[1], c[1]), Math.max(r[2], c[2]), Math.max(r[3], c[3])];
        grown = true;
      }
    }
    return r;
  }

  // The canvas boxes of the frame's rounded corners.
  function roundedCorners(frame) {
    const corners = [];
    for (const op of frame.ops) {
      if (!op.round) continue;
      for (const box of cornerBoxes(op)) {
        const b = canvasBox(frame, box);
        const c = [Math.max(0, b[0]), Math.max(0, b[1]), Math.min(canvas.width, b[2]), Math.min(canvas.height, b[3])];
        if (c[2] > c[0] && c[3] > c[1]) corners.push(c);
      }
    }
    return corners;
  }

  // The boxes of a rounded quad's corners: its largest radius in from each corner along both sides.
  function cornerBoxes(op) {
    const [p0x, p0y, p1x, p1y, p3x, p3y] = op.p, [bl, br, tr, tl, w, h] = op.round, r = Math.max(bl, br, tr, tl);
    const fu = w > 0 ? Math.min(1, r / w) : 1, fv = h > 0 ? Math.min(1, r / h) : 1;
    const e1x = p1x - p0x, e1y = p1y - p0y, e2x = p3x - p0x, e2y = p3y - p0y;
    return [[0, 0], [1, 0], [0, 1], [1, 1]].map(([u, v]) => {
      const su = u ? -fu : fu, sv = v ? -fv : fv, x = p0x + u * e1x + v * e2x, y = p0y + u * e1y + v * e2y;
      const xs = [x, x + su * e1x, x + sv * e2x, x + su * e1x + sv * e2x], ys = [y, y + su * e1y, y + sv * e2y, y + su * e1y + sv * e2y];
      return [Math.min(...xs), Math.min(...ys), Math.max(...xs), Math.max(...ys)];
    });
  }

  // Draws ops (and still runs) in order on ctx.
  function drawOps(frame, ops) {
    const kx = full.width / frame.width, ky = full.height / frame.height, H = frame.height;
    const toX = x => Math.round(x * kx), toY = y => Math.round((H - y) * ky);
    place(1, 0, 0, 1, 0, 0);
    ctx.globalAlpha = 1;
    ctx.globalCompositeOperation = 'source-over';
    let clip = null, clipped = false;

    function clipTo(r) {
      if (clip && clip[0] === r[0] && clip[1] === r[1] && clip[2] === r[2] && clip[3] === r[3]) return;
      if (clipped) { ctx.restore(); clipped = false; }
      clip = r;
      if (r[0] <= 0 && r[1] <= 0 && r[2] >= frame.width && r[3] >= frame.height) return;
      ctx.save();
      clipped = true;
      place(1, 0, 0, 1, 0, 0);
      ctx.beginPath();
      ctx.rect(toX(r[0]), toY(r[3]), toX(r[2]) - toX(r[0]), toY(r[1]) - toY(r[3]));
      ctx.clip();
    }

    for (const op of ops) {
      if (op.clear || op.run) {
        if (clipped) { ctx.restore(); clipped = false; clip = null; }
        place(1, 0, 0, 1, 0, 0);
        ctx.globalAlpha = 1;
        ctx.globalCompositeOperation = 'source-over';
        if (op.run) { drawRun(frame, op); continue; }
        ctx.fillStyle = op.color;
        const r = op.clear;
        ctx.fillRect(toX(r[0]), toY(r[3]), toX(r[2]) - toX(r[0]), toY(r[1]) - toY(r[3]));
        continue;
      }
      clipTo(op.clip);
      const kind = (op.flags >> SHADER_SHIFT) & SHADER_MASK;
      ctx.globalCompositeOperation = COMPOSITE[kind] || 'source-over';
      ctx.imageSmoothingEnabled = (op.flags & FLAG.POINT_FILTER) === 0;
      if (op.mesh) drawMesh(op, kind, kx, ky, H); else drawQuad(op, kind, kx, ky, H);
    }

    if (clipped) ctx.restore();
    ctx.globalCompositeOperation = 'source-over';
    ctx.globalAlpha = 1;
  }

  // Still layers -----------------------------------------------------------------------------
  // A run of quads the host marks still (the room's walls, floor and decorations at rest) is drawn
  // once into a layer canvas and copied from it while the run's bytes stay the same, so a frame
  // rasterizes what moves and one copy instead of every layer beneath it. The run that opens the
  // frame (its clear and what follows) is opaque and may blend any way; a later run is drawn over
  // what lies below it, so it holds only plain blended quads, which give the same pixels from a layer.
  const MAX_LAYERS = 4, MIN_RUN = 2;
  const layers = [];
  let builds = 0;

  function forgetLayersWith(id) {
    for (const layer of layers) {
      if (layer && layer.ids.has(id)) { layer.key = null; layer.pending = null; layer.done = 0; }
      if (layer && layer.standIn && layer.standIn.ids.has(id)) { layer.standIn = null; layer.done = 0; }
    }
  }

  const isStill = op => !op.clear && !op.mesh && (op.flags & FLAG.STILL) !== 0;
  const layerable = op => isStill(op) && ((op.flags >> SHADER_SHIFT) & SHADER_MASK) === SHADER.OVER;

  // The frame's ops with each still run in place of its ops: { run, from, to, opening, box }.
  function withStillLayers(frame) {
    const ops = frame.ops, parts = [];
    let i = 0, runs = 0;
    if (ops.length > 0 && ops[0].clear) {
      let end = 0;
      while (end < ops.length && (ops[end].clear || isStill(ops[end]))) end++;
      while (end > 0 && ops[end - 1].clear) end--;
      if (end >= MIN_RUN) { parts.push(stillRun(frame, 0, end, true, runs++)); i = end; }
    }
    while (i < ops.length) {
      let end = i;
      while (end < ops.length && layerable(ops[end])) end++;
      const run = end - i >= MIN_RUN && runs < MAX_LAYERS ? stillRun(frame, i, end, false, runs) : null;
      if (run) { parts.push(run); runs++; i = end; continue; }
      parts.push(...ops.slice(i, Math.max(end, i + 1)));
      i = Math.max(end, i + 1);
    }
    return parts;
  }

  function stillRun(frame, from, to, opening, index) {
    const ops = frame.ops.slice(from, to);
    let box = null, painted = 0;
    for (const op of ops) {
      const b = boxOf(op);
      if (b[2] <= b[0] || b[3] <= b[1]) continue;
      painted += (b[2] - b[0]) * (b[3] - b[1]);
      box = box ? [Math.min(box[0], b[0]), Math.min(box[1], b[1]), Math.max(box[2], b[2]), Math.max(box[3], b[3])] : b.slice();
    }
    // Copying a sparse run's box would blend more pixels than drawing its ops does.
    if (!opening && (!box || painted < (box[2] - box[0]) * (box[3] - box[1]))) return null;
    const [start] = ops[0].bytes, [, end] = ops[ops.length - 1].bytes;
    return { run: true, ops, opening, index, box: opening ? [0, 0, frame.width, frame.height] : box || [0, 0, 0, 0], key: new Uint32Array(frame.data, start, (end - start) / 4) };
  }

  const sameWords = (a, b) => {
    if (!a || !b || a.length !== b.length) return false;
    for (let i = 0; i < a.length; i++) if (a[i] !== b[i]) return false;
    return true;
  };

  // A run seen the same two frames running is kept in its layer; one that changes each frame is drawn
  // as it comes. That is settled for every run before the frame is drawn, whichever parts of the
  // canvas are drawn again, so a pixel is made the same way however much of the frame is drawn.
  function prepareRun(frame, run) {
    // A layer holds what the region shows of the run's box.
    const kx = full.width / frame.width, ky = full.height / frame.height, b = run.box;
    const left = region ? region.x : 0;
    const x0 = Math.max(left, Math.floor(b[0] * kx) - 1), x1 = Math.min(left + canvas.width, Math.ceil(b[2] * kx) + 1);
    const y0 = Math.max(0, Math.floor((frame.height - b[3]) * ky) - 1), y1 = Math.min(full.height, Math.ceil((frame.height - b[1]) * ky) + 1);
    run.shown = x1 > x0 && y1 > y0;
    run.layer = null;
    run.standIn = null;
    if (!run.shown) return;
    let layer = layers[run.index];
    const fits = layer && layer.opening === run.opening && layer.fw === frame.width && layer.fh === frame.height && layer.cw === full.width && layer.ch === full.height && layer.x0 === x0 && layer.x1 === x1;
    if (!(fits && sameWords(layer.key, run.key))) {
      if (!(fits && sameWords(layer.pending, run.key))) {
        if (!fits) {
          const standIn = region ? null : standInFrom(layer, frame, run);
          layer = layers[run.index] = { opening: run.opening, fw: frame.width, fh: frame.height, cw: full.width, ch: full.height, x0, x1, surface: null, g: null, image: null, key: null, pending: null, ids: new Set(), standIn, done: 0 };
        } else {
          layer.standIn = null;
        }
        layer.key = null;
        layer.pending = run.key.slice();
        layer.done = 0;
        run.standIn = layer.standIn;
        return;
      }
      if (!buildLayer(frame, layer, run, x0, y0, x1 - x0, y1 - y0)) {
        run.standIn = layer.standIn;
        return;
      }
    }
    run.layer = layer;
    run.at = [x0, y0];
    counts.layered += run.ops.length;
  }

  function drawRun(frame, run) {
    if (!run.shown) return;
    if (run.layer) { ctx.drawImage(run.layer.image, run.at[0], run.at[1]); return; }
    const s = run.standIn;
    if (!s) { drawOps(frame, visibleOps(frame, run.ops)); return; }
    const kx = full.width / s.cw, ky = full.height / s.ch, smoothing = ctx.imageSmoothingEnabled;
    ctx.imageSmoothingEnabled = true;
    ctx.drawImage(s.image, s.x * kx, s.y * ky, s.image.width * kx, s.image.height * ky);
    ctx.imageSmoothingEnabled = smoothing;
  }

  // The canvas changed size: the run's layer at the old size, while its run stays the same, stands in
  // for it scaled (to within a pixel) while its layer at the new size is built a band at a time, so
  // a change of resolution does not draw every still layer again in one frame. A layer still being
  // built hands on the one that stood in for it.
  function standInFrom(layer, frame, run) {
    if (!layer || layer.opening !== run.opening || layer.fw !== frame.width || layer.fh !== frame.height) return null;
    if (layer.image && sameWords(layer.key, run.key)) return { image: layer.image, x: layer.x0, y: layer.y0, cw: layer.cw, ch: layer.ch, built: layer.built, ids: layer.ids };
    return layer.standIn && sameWords(layer.pending, run.key) ? layer.standIn : null;
  }

  // Pixels of a layer built in one frame where an old one stands in for it: a band of rows at a time.
  const BAND_PIXELS = 1 << 20;

  // A layer holds only its run's box, drawn as on the screen moved by (-x0, -y0). True once it is
  // built; with a stand-in, a band of it is drawn each frame till then.
  function buildLayer(frame, layer, run, x0, y0, w, h) {
    if (!layer.surface || layer.surface.width !== w || layer.surface.height !== h) {
      layer.surface = new OffscreenCanvas(w, h);
      layer.g = layer.surface.getContext('2d', { alpha: !run.opening });
      layer.done = 0;
    }
    const g = layer.g, shown = [ctx, originX, originY];
    const from = layer.standIn ? layer.done : 0, to = layer.standIn ? Math.min(h, from + Math.max(1, Math.floor(BAND_PIXELS / w))) : h;
    // The textures it draws with, from its first band on: a new version of one starts the build again.
    if (from === 0) {
      layer.ids = new Set();
      for (const op of run.ops) if (!op.clear) { layer.ids.add(op.tex); if (op.extra) layer.ids.add(op.extra.tex2); }
    }
    g.setTransform(1, 0, 0, 1, 0, 0);
    g.clearRect(0, from, w, to - from);
    g.save();
    if (to - from < h) {
      g.beginPath();
      g.rect(0, from, w, to - from);
      g.clip();
    }
    [ctx, originX, originY] = [g, x0, y0];
    try {
      drawOps(frame, run.ops);
    } finally {
      [ctx, originX, originY] = shown;
      g.restore();
    }
    layer.done = to;
    if (to < h) return false;
    layer.standIn = null;
    layer.y0 = y0;
    layer.image = still(layer.surface);
    layer.key = run.key.slice();
    layer.built = ++builds;
    layer.pending = null;
    return true;
  }

  function drawQuad(q, kind, kx, ky, H) {
    const t = q.tex === WHITE_TEXTURE ? null : textures.get(q.tex);
    if (q.tex !== WHITE_TEXTURE && !t) return;
    const [p0x, p0y, p1x, p1y, p3x, p3y] = q.p;
    let ox = p0x, oy = p0y, e1x = p1x - p0x, e1y = p1y - p0y, e2x = p3x - p0x, e2y = p3y - p0y;
    const [uvx, uvy, uvw, uvh] = q.uv, st = q.st, tint = q.tint;
    let u0 = uvx * st[0] + st[2], u1 = (uvx + uvw) * st[0] + st[2];
    let v0 = uvy * st[1] + st[3], v1 = (uvy + uvh) * st[1] + st[3];
    // Texture coordinates that run backwards mirror the quad instead.
    let mirrorS = false, mirrorT = false;
    if (u1 < u0) { ox += e1x; oy += e1y; e1x = -e1x; e1y = -e1y; [u0, u1] = [u1, u0]; mirrorS = true; }
    if (v1 < v0) { ox += e2x; oy += e2y; e2x = -e2x; e2y = -e2y; [v0, v1] = [v1, v0]; mirrorT = true; }
    place(kx * e1x, -ky * e1y, kx * e2x, -ky * e2y, kx * ox, ky * (H - oy));

    const round = q.round;
    if (round) {
      // Corner radii in the quad's unit square: (0,0) is its bottom-left corner.
      let [bl, br, tr, tl] = round;
      if (mirrorS) [bl, br, tr, tl] = [br, bl, tl, tr];
      if (mirrorT) [bl, br, tr, tl] = [tl, tr, br, bl];
      const w = round[4], h = round[5], r = v => ({ x: v / w, y: v / h });
      ctx.save();
      ctx.beginPath();
      ctx.roundRect(0, 0, 1, 1, [r(bl), r(br), r(tr), r(tl)]);
      ctx.clip();
    }

    const alpha = Math.max(0, Math.min(1, tint[3]));
    if (kind === SHADER.SKY_GRADIENT && q.extra) {
      const top = q.extra.c1, bottom = q.extra.c2;
      const at = v => bottom.map((b, i) => b + (top[i] - b) * v);
      const colour = c => `rgba(${byte(c[0])},${byte(c[1])},${byte(c[2])},${Math.max(0, Math.min(1, c[3]))})`;
      const gradient = ctx.createLinearGradient(0, 0, 0, 1);
      gradient.addColorStop(0, colour(at(v0)));
      gradient.addColorStop(1, colour(at(v1)));
      ctx.globalAlpha = 1;
      ctx.fillStyle = gradient;
      ctx.fillRect(0, 0, 1, 1);
    } else if (!t) {
      const c = kind === SHADER.FLAT_COLOUR && q.extra ? q.extra.c1 : tint;
      ctx.globalAlpha = kind === SHADER.FLAT_COLOUR && q.extra ? Math.max(0, Math.min(1, q.extra.c1[3] * tint[3])) : alpha;
      ctx.fillStyle = css(c[0], c[1], c[2]);
      ctx.fillRect(0, 0, 1, 1);
    } else {
      const source = sourceFor(t, kind, tint, q.extra);
      ctx.globalAlpha = kind === SHADER.FLAT_COLOUR && q.extra ? Math.max(0, Math.min(1, q.extra.c1[3] * tint[3])) : kind === SHADER.CROSSFADE && q.extra ? alpha * (1 - q.extra.p) : alpha;
      texels(t, source, q.flags, u0, u1, v0, v1);
      if (kind === SHADER.CROSSFADE && q.extra && textures.get(q.extra.tex2)) {
        const to = textures.get(q.extra.tex2);
        ctx.globalAlpha = Math.max(0, Math.min(1, q.extra.p));
        texels(to, to.surface, q.extra.flags2, u0, u1, v0, v1);
      }
    }

    if (round) ctx.restore();
  }

  // The texture's part [u0, u1] x [v0, v1] over the unit square.
  function texels(t, source, flags, u0, u1, v0, v1) {
    const inside = u0 >= -1e-4 && v0 >= -1e-4 && u1 <= 1 + 1e-4 && v1 <= 1 + 1e-4;
    if (inside || (flags & FLAG.REPEAT) === 0) {
      const a = Math.max(0, u0), b = Math.min(1, u1), c = Math.max(0, v0), d = Math.min(1, v1);
      if (b <= a || d <= c) return;
      // Clamped coordinates beyond the edge: the part inside, where it falls in the square.
      const sx = (a - u0) / (u1 - u0), ex = (b - u0) / (u1 - u0), sy = (c - v0) / (v1 - v0), ey = (d - v0) / (v1 - v0);
      ctx.drawImage(source, a * t.w, c * t.h, (b - a) * t.w, (d - c) * t.h, sx, sy, ex - sx, ey - sy);
      return;
    }
    // Repeating textures: a pattern in texel space mapped onto the square.
    const pattern = ctx.createPattern(source, 'repeat');
    pattern.setTransform(new DOMMatrix([1 / ((u1 - u0) * t.w), 0, 0, 1 / ((v1 - v0) * t.h), -u0 / (u1 - u0), -v0 / (v1 - v0)]));
    ctx.fillStyle = pattern;
    ctx.fillRect(0, 0, 1, 1);
  }

  function drawMesh(m, kind, kx, ky, H) {
    const t = m.tex === WHITE_TEXTURE ? null : textures.get(m.tex);
    if (m.tex !== WHITE_TEXTURE && !t) return;
    const tint = m.tint, st = m.st;
    const X = i => kx * m.pos[i * 2], Y = i => ky * (H - m.pos[i * 2 + 1]);
    for (let i = 0; i + 2 < m.indices.length; i += 3) {
      const a = m.indices[i], b = m.indices[i + 1], c = m.indices[i + 2];
      // One colour per triangle: its corners' mean.
      let r = tint[0], g = tint[1], bl = tint[2], al = tint[3];
      if (m.colours) {
        const mean = j => (m.colours[a * 4 + j] + m.colours[b * 4 + j] + m.colours[c * 4 + j]) / 3;
        r *= mean(0); g *= mean(1); bl *= mean(2); al *= mean(3);
      }
      place(1, 0, 0, 1, 0, 0);
      ctx.globalAlpha = Math.max(0, Math.min(1, al));
      ctx.save();
      ctx.beginPath();
      ctx.moveTo(X(a), Y(a));
      ctx.lineTo(X(b), Y(b));
      ctx.lineTo(X(c), Y(c));
      ctx.closePath();
      if (!t) {
        ctx.fillStyle = css(r, g, bl);
        ctx.fill();
        ctx.restore();
        continue;
      }
      ctx.clip();
      // The affine map from texel space to the screen that takes the triangle's texture corners to its corners.
      const ux = j => (m.uvs[j * 2] * st[0] + st[2]) * t.w, uy = j => (m.uvs[j * 2 + 1] * st[1] + st[3]) * t.h;
      const du1 = ux(b) - ux(a), dv1 = uy(b) - uy(a), du2 = ux(c) - ux(a), dv2 = uy(c) - uy(a);
      const det = du1 * dv2 - du2 * dv1;
      if (Math.abs(det) > 1e-9) {
        const dx1 = X(b) - X(a), dy1 = Y(b) - Y(a), dx2 = X(c) - X(a), dy2 = Y(c) - Y(a);
        const ma = (dx1 * dv2 - dx2 * dv1) / det, mb = (dy1 * dv2 - dy2 * dv1) / det;
        const mc = (dx2 * du1 - dx1 * du2) / det, md = (dy2 * du1 - dy1 * du2) / det;
        place(ma, mb, mc, md, X(a) - ma * ux(a) - mc * uy(a), Y(a) - mb * ux(a) - md * uy(a));
        ctx.drawImage(sourceFor(t, kind, [r, g, bl, al], m.extra), 0, 0);
      }
      ctx.restore();
    }
  }

  // The frame's message with only the ops that reach the canvas columns x0 to x1: what a strip
  // worker needs of it, in their order, with the frame's header and input number.
  function columns(frame, x0, x1) {
    const k = frame.width / full.width, left = x0 * k - 1, right = x1 * k + 1;
    const kept = frame.ops.filter(op => { const b = boxOf(op); return !(b[2] <= left || b[0] >= right); });
    const HEADER = 20, src = new Uint8Array(frame.data);
    const out = new Uint8Array(HEADER + kept.reduce((n, op) => n + op.bytes[1] - op.bytes[0], 0) + 4);
    out.set(src.subarray(0, HEADER));
    new DataView(out.buffer).setUint32(HEADER - 4, kept.length, true);
    let at = HEADER;
    for (const op of kept) { out.set(src.subarray(op.bytes[0], op.bytes[1]), at); at += op.bytes[1] - op.bytes[0]; }
    out.set(src.subarray(src.length - 4), at);
    return out.buffer;
  }

  const nameOf = id => (id === WHITE_TEXTURE ? 'white' : textures.get(id)?.name ?? '');

  // What the frame draws, item by item (each quad and mesh: its texture's name, its box in the game's
  // screen pixels within its clip, its place in the drawing order), for the page's probe.
  function itemsOf(frame) {
    const items = [];
    frame.ops.forEach((op, order) => {
      if (op.clear) return;
      let xs, ys;
      if (op.mesh) {
        xs = []; ys = [];
        for (let i = 0; i < op.pos.length; i += 2) { xs.push(op.pos[i]); ys.push(op.pos[i + 1]); }
      } else {
        const [p0x, p0y, p1x, p1y, p3x, p3y] = op.p;
        xs = [p0x, p1x, p3x, p1x + p3x - p0x];
        ys = [p0y, p1y, p3y, p1y + p3y - p0y];
      }
      if (xs.length === 0) return;
      const c = op.clip;
      const x0 = Math.max(c[0], Math.min(...xs)), x1 = Math.min(c[2], Math.max(...xs));
      const y0 = Math.max(c[1], Math.min(...ys)), y1 = Math.min(c[3], Math.max(...ys));
      if (x1 <= x0 || y1 <= y0) return;
      items.push({ tex: nameOf(op.tex), x0, y0, x1, y1, order, mesh: !!op.mesh, alpha: op.tint[3] });
    });
    return items;
  }

  return { receiveTexture, dropTextures, reset, forget, decode, draw, columns, counts, nameOf, itemsOf };
};
