// Draws the game's frame pictures (lists of quads, meshes and label images in screen pixels) with
// WebGL at the page's own size, letterboxed, and sends touches back in screen pixels (origin at
// the bottom-left, as the game expects). Textures arrive once and again only when they change.
(() => {
  const canvas = document.getElementById('screen');
  const overlay = document.getElementById('overlay');
  const dialogPanel = document.getElementById('dialog');
  const endedPanel = document.getElementById('ended');
  let shownDialog = null;
  let ended = false;
  let socket = null;
  let screenW = 1280, screenH = 720;

  // What the page measures of itself; tests and the benchmark read it.
  const stats = { frames: 0, frame: 0, received: 0, latencies: [], paintMs: 0, textures: 0, textureBytes: 0, commands: 0, vertices: 0 };
  window.pageStats = stats;

  function send(message) {
    if (socket && socket.readyState === WebSocket.OPEN) socket.send(JSON.stringify(message));
  }

  function fit() {
    const scale = Math.min(window.innerWidth / screenW, window.innerHeight / screenH);
    const w = screenW * scale, h = screenH * scale;
    canvas.style.width = w + 'px';
    canvas.style.height = h + 'px';
    canvas.style.left = (window.innerWidth - w) / 2 + 'px';
    canvas.style.top = (window.innerHeight - h) / 2 + 'px';
    // The backing store is as many pixels as the page shows, so the picture is sharp at any size.
    const dpr = window.devicePixelRatio || 1;
    const bw = Math.max(1, Math.round(w * dpr)), bh = Math.max(1, Math.round(h * dpr));
    if (canvas.width !== bw || canvas.height !== bh) {
      canvas.width = bw;
      canvas.height = bh;
      if (latest === null && lastFrame !== null) latest = lastFrame;
    }
    send({ t: 'size', w: bw, h: bh });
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
      if (kind === 'move' && event.buttons === 0 && event.pointerType === 'mouse') return;
      const p = toScreen(event);
      const n = ++inputs;
      if (kind === 'down') pendingTaps.push({ n, at: performance.now() });
      send({ t: kind, id: event.pointerId, x: p.x, y: p.y, n });
    };
  }

  canvas.addEventListener('pointerdown', e => { canvas.setPointerCapture(e.pointerId); pointer('down')(e); });
  canvas.addEventListener('pointermove', pointer('move'));
  canvas.addEventListener('pointerup', pointer('up'));
  canvas.addEventListener('pointercancel', pointer('cancel'));
  window.addEventListener('keydown', e => { if (e.key === 'Escape') send({ t: 'key', key: 'Escape' }); });
  document.addEventListener('visibilitychange', () => send({ t: 'visible', v: !document.hidden }));
  window.addEventListener('resize', fit);

  // Drawing ----------------------------------------------------------------------------------
  const gl = canvas.getContext('webgl2', { alpha: false, antialias: false, depth: false, stencil: false, premultipliedAlpha: false });
  const FLOATS = 17; // pos 2, uv 2, colour 4, local 2, size 2, radii 4, pixel scale 1

  const vertexSource = `#version 300 es
    in vec2 aPos; in vec2 aUv; in vec4 aColor; in vec2 aLocal; in vec2 aSize; in vec4 aRadii; in float aPx;
    uniform vec2 uScreen;
    out vec2 vUv; out vec4 vColor; out vec2 vLocal; flat out vec2 vSize; flat out vec4 vRadii; flat out float vPx;
    void main() {
      vUv = aUv; vColor = aColor; vLocal = aLocal; vSize = aSize; vRadii = aRadii; vPx = aPx;
      gl_Position = vec4(aPos / uScreen * 2.0 - 1.0, 0.0, 1.0);
    }`;
  const fragmentSource = `#version 300 es
    precision highp float;
    uniform sampler2D uTex; uniform sampler2D uTex2; uniform int uKind; uniform bool uHasTex2;
    uniform vec4 uC1; uniform vec4 uC2; uniform float uP;
    in vec2 vUv; in vec4 vColor; in vec2 vLocal; flat in vec2 vSize; flat in vec4 vRadii; flat in float vPx;
    out vec4 outColor;
    float coverage() {
      if (vPx <= 0.0) return 1.0;
      float x = vLocal.x, y = vLocal.y, w = vSize.x, h = vSize.y, r, cx, cy;
      if (x < w / 2.0) {
        if (y < h / 2.0) { r = vRadii.x; cx = r; cy = r; if (x >= cx || y >= cy) return 1.0; }
        else { r = vRadii.w; cx = r; cy = h - r; if (x >= cx || y <= cy) return 1.0; }
      } else if (y < h / 2.0) { r = vRadii.y; cx = w - r; cy = r; if (x <= cx || y >= cy) return 1.0; }
      else { r = vRadii.z; cx = w - r; cy = h - r; if (x <= cx || y <= cy) return 1.0; }
      if (r <= 0.0) return 1.0;
      return clamp((r - distance(vec2(x, y), vec2(cx, cy))) * vPx + 0.5, 0.0, 1.0);
    }
    void main() {
      vec4 src = texture(uTex, vUv) * vColor;
      src.a *= coverage();
      vec4 second = uHasTex2 ? texture(uTex2, vUv) : vec4(0.0);
      if (uKind == 2) outColor = vec4(vec3(1.0) + (src.rgb - vec3(1.0)) * clamp(src.a, 0.0, 1.0), 1.0);
      else if (uKind == 3) { float l = dot(src.rgb, vec3(0.299, 0.587, 0.114)); outColor = vec4(l, l, l, src.a); }
      else if (uKind == 4) outColor = vec4(uC1.rgb, uC1.a * src.a);
      else if (uKind == 5) { float la = clamp(src.a, 0.0, 1.0); outColor = vec4(mix(second.rgb, src.rgb, la), max(second.a, la)); }
      else if (uKind == 6) outColor = mix(uC2, uC1, vUv.y);
      else if (uKind == 7) outColor = mix(src, second, uP);
      else outColor = src;
    }`;

  const plainFragmentSource = `#version 300 es
    precision mediump float;
    uniform sampler2D uTex;
    in vec2 vUv; in vec4 vColor;
    out vec4 outColor;
    void main() { outColor = texture(uTex, vUv) * vColor; }`;

  function compile(type, source) {
    const s = gl.createShader(type);
    gl.shaderSource(s, source);
    gl.compileShader(s);
    if (!gl.getShaderParameter(s, gl.COMPILE_STATUS)) throw new Error(gl.getShaderInfoLog(s));
    return s;
  }

  // Two programs: plain blended quads and meshes (most of the picture), and the rest.
  const ATTRIBUTES = [['aPos', 2, 0], ['aUv', 2, 2], ['aColor', 4, 4], ['aLocal', 2, 8], ['aSize', 2, 10], ['aRadii', 4, 12], ['aPx', 1, 16]];
  function link(fragment) {
    const p = gl.createProgram();
    gl.attachShader(p, compile(gl.VERTEX_SHADER, vertexSource));
    gl.attachShader(p, compile(gl.FRAGMENT_SHADER, fragment));
    ATTRIBUTES.forEach(([name], i) => gl.bindAttribLocation(p, i, name));
    gl.linkProgram(p);
    if (!gl.getProgramParameter(p, gl.LINK_STATUS)) throw new Error(gl.getProgramInfoLog(p));
    const u = name => gl.getUniformLocation(p, name);
    const program = { p, uScreen: u('uScreen'), uKind: u('uKind'), uHasTex2: u('uHasTex2'), uC1: u('uC1'), uC2: u('uC2'), uP: u('uP') };
    gl.useProgram(p);
    gl.uniform1i(u('uTex'), 0);
    gl.uniform1i(u('uTex2'), 1);
    return program;
  }
  const full = link(fragmentSource);
  const plain = link(plainFragmentSource);

  const buffer = gl.createBuffer();
  gl.bindBuffer(gl.ARRAY_BUFFER, buffer);
  ATTRIBUTES.forEach(([, size, at], i) => {
    gl.enableVertexAttribArray(i);
    gl.vertexAttribPointer(i, size, gl.FLOAT, false, FLOATS * 4, at * 4);
  });

  // Samplers by the item's filter and wrap flags (bit 0 point, bit 1 repeat).
  const samplers = [0, 1, 2, 3].map(flags => {
    const s = gl.createSampler();
    const filter = flags & 1 ? gl.NEAREST : gl.LINEAR;
    const wrap = flags & 2 ? gl.REPEAT : gl.CLAMP_TO_EDGE;
    gl.samplerParameteri(s, gl.TEXTURE_MIN_FILTER, filter);
    gl.samplerParameteri(s, gl.TEXTURE_MAG_FILTER, filter);
    gl.samplerParameteri(s, gl.TEXTURE_WRAP_S, wrap);
    gl.samplerParameteri(s, gl.TEXTURE_WRAP_T, wrap);
    return s;
  });

  const textures = new Map();
  const white = gl.createTexture();
  gl.bindTexture(gl.TEXTURE_2D, white);
  gl.texImage2D(gl.TEXTURE_2D, 0, gl.RGBA8, 1, 1, 0, gl.RGBA, gl.UNSIGNED_BYTE, new Uint8Array([255, 255, 255, 255]));
  gl.pixelStorei(gl.UNPACK_ALIGNMENT, 1);

  function receiveTexture(data) {
    const view = new DataView(data);
    const id = view.getUint32(4, true), w = view.getUint32(12, true), h = view.getUint32(16, true);
    stats.textures += 1;
    stats.textureBytes += data.byteLength;
    let texture = textures.get(id);
    if (!texture) { texture = gl.createTexture(); textures.set(id, texture); }
    gl.bindTexture(gl.TEXTURE_2D, texture);
    gl.texImage2D(gl.TEXTURE_2D, 0, gl.RGBA8, w, h, 0, gl.RGBA, gl.UNSIGNED_BYTE, new Uint8Array(data, 20, w * h * 4));
  }

  function dropTextures(data) {
    const view = new DataView(data);
    const count = view.getUint32(4, true);
    for (let i = 0; i < count; i++) {
      const id = view.getUint32(8 + i * 4, true);
      const texture = textures.get(id);
      if (texture) { gl.deleteTexture(texture); textures.delete(id); }
    }
  }

  let vertices = new Float32Array(FLOATS * 6 * 1024);
  let used = 0;
  function room(floats) {
    if (used + floats <= vertices.length) return;
    const bigger = new Float32Array(Math.max(vertices.length * 2, used + floats));
    bigger.set(vertices.subarray(0, used));
    vertices = bigger;
  }

  function vertex(x, y, uvx, uvy, c, lx, ly, round) {
    const v = vertices; let i = used;
    v[i++] = x; v[i++] = y; v[i++] = uvx; v[i++] = uvy;
    v[i++] = c[0]; v[i++] = c[1]; v[i++] = c[2]; v[i++] = c[3];
    v[i++] = lx; v[i++] = ly;
    if (round) { v[i++] = round[4]; v[i++] = round[5]; v[i++] = round[0]; v[i++] = round[1]; v[i++] = round[2]; v[i++] = round[3]; v[i++] = round[6]; }
    else { v[i++] = 0; v[i++] = 0; v[i++] = 0; v[i++] = 0; v[i++] = 0; v[i++] = 0; v[i++] = 0; }
    used = i;
  }

  // Reads one frame message into draw commands over one vertex array.
  function decode(data) {
    const view = new DataView(data);
    let at = 4;
    const u32 = () => { const v = view.getUint32(at, true); at += 4; return v; };
    const f32 = () => { const v = view.getFloat32(at, true); at += 4; return v; };
    const vec4 = () => [f32(), f32(), f32(), f32()];
    const frame = { number: u32(), width: f32(), height: f32(), commands: [], ack: view.getUint32(data.byteLength - 4, true) };
    const ops = u32();
    used = 0;
    let last = null;
    const extraOf = flags => {
      if (!(flags & (1 << 9))) return null;
      return { tex2: u32(), flags2: u32(), c1: vec4(), c2: vec4(), p: f32() };
    };
    const command = (tex, flags, clip, extra, first) => {
      const key = flags & 0x1ff;
      if (last && !extra && !last.extra && last.tex === tex && last.key === key
          && last.clip[0] === clip[0] && last.clip[1] === clip[1] && last.clip[2] === clip[2] && last.clip[3] === clip[3]) return;
      last = { tex, key, clip, extra, first, count: 0, rounded: (flags & (1 << 8)) !== 0 };
      frame.commands.push(last);
    };
    for (let op = 0; op < ops; op++) {
      const kind = u32();
      if (kind === 1) {
        const rect = [f32(), f32(), f32(), f32()];
        const rgba = u32();
        frame.commands.push({ clear: rect, color: [(rgba & 255) / 255, ((rgba >>> 8) & 255) / 255, ((rgba >>> 16) & 255) / 255, (rgba >>> 24) / 255] });
        last = null;
      } else if (kind === 2) {
        const tex = u32(), flags = u32();
        const p0x = f32(), p0y = f32(), p1x = f32(), p1y = f32(), p3x = f32(), p3y = f32();
        const uvx = f32(), uvy = f32(), uvw = f32(), uvh = f32();
        const st = vec4(), tint = vec4(), clip = vec4();
        const round = flags & (1 << 8) ? [f32(), f32(), f32(), f32(), f32(), f32(), f32()] : null;
        const extra = extraOf(flags);
        const first = used / FLOATS;
        command(tex, flags, clip, extra, first);
        room(FLOATS * 6);
        const p2x = p1x + p3x - p0x, p2y = p1y + p3y - p0y;
        const U = s => (uvx + s * uvw) * st[0] + st[2], V = t => (uvy + t * uvh) * st[1] + st[3];
        const w = round ? round[4] : 0, h = round ? round[5] : 0;
        vertex(p0x, p0y, U(0), V(0), tint, 0, 0, round);
        vertex(p1x, p1y, U(1), V(0), tint, w, 0, round);
        vertex(p2x, p2y, U(1), V(1), tint, w, h, round);
        vertex(p0x, p0y, U(0), V(0), tint, 0, 0, round);
        vertex(p2x, p2y, U(1), V(1), tint, w, h, round);
        vertex(p3x, p3y, U(0), V(1), tint, 0, h, round);
        last.count += 6;
      } else if (kind === 3) {
        const tex = u32(), flags = u32();
        const st = vec4(), tint = vec4(), clip = vec4();
        const n = u32(), m = u32();
        const pos = new Float32Array(data.slice(at, at + n * 8)); at += n * 8;
        const uvs = new Float32Array(data.slice(at, at + n * 8)); at += n * 8;
        let colours = null;
        if (flags & (1 << 10)) { colours = new Float32Array(data.slice(at, at + n * 16)); at += n * 16; }
        const indices = new Uint32Array(data.slice(at, at + m * 4)); at += m * 4;
        const extra = extraOf(flags);
        command(tex, flags, clip, extra, used / FLOATS);
        room(FLOATS * m);
        const c = [0, 0, 0, 0];
        for (let i = 0; i < m; i++) {
          const k = indices[i];
          if (colours) { for (let j = 0; j < 4; j++) c[j] = tint[j] * colours[k * 4 + j]; }
          vertex(pos[k * 2], pos[k * 2 + 1], uvs[k * 2] * st[0] + st[2], uvs[k * 2 + 1] * st[1] + st[3], colours ? c : tint, 0, 0, null);
        }
        last.count += m;
      } else {
        throw new Error('unknown draw op ' + kind);
      }
    }
    return frame;
  }

  const blends = kind => kind === 1 ? [gl.SRC_ALPHA, gl.ONE] : kind === 2 ? [gl.DST_COLOR, gl.ZERO] : kind === 8 ? [gl.ONE, gl.ONE_MINUS_SRC_ALPHA] : [gl.SRC_ALPHA, gl.ONE_MINUS_SRC_ALPHA];

  function draw(frame) {
    const kx = canvas.width / frame.width, ky = canvas.height / frame.height;
    gl.viewport(0, 0, canvas.width, canvas.height);
    for (const p of [plain, full]) { gl.useProgram(p.p); gl.uniform2f(p.uScreen, frame.width, frame.height); }
    let current = full;
    gl.bufferData(gl.ARRAY_BUFFER, vertices.subarray(0, used), gl.STREAM_DRAW);
    gl.enable(gl.SCISSOR_TEST);
    gl.enable(gl.BLEND);
    let blend = -1, sampler = -1, texture = null, clip = null;
    const scissor = r => {
      if (clip === r) return;
      clip = r;
      const x0 = Math.round(r[0] * kx), y0 = Math.round(r[1] * ky);
      gl.scissor(x0, y0, Math.max(0, Math.round(r[2] * kx) - x0), Math.max(0, Math.round(r[3] * ky) - y0));
    };
    for (const c of frame.commands) {
      if (c.clear) {
        scissor(c.clear);
        gl.clearColor(c.color[0], c.color[1], c.color[2], 1);
        gl.clear(gl.COLOR_BUFFER_BIT);
        continue;
      }
      if (c.count === 0) continue;
      const kind = (c.key >> 4) & 15;
      const program = kind === 0 && !c.rounded && !c.extra ? plain : full;
      if (program !== current) { gl.useProgram(program.p); current = program; }
      if (!clip || clip[0] !== c.clip[0] || clip[1] !== c.clip[1] || clip[2] !== c.clip[2] || clip[3] !== c.clip[3]) scissor(c.clip);
      const b = kind === 1 || kind === 2 || kind === 8 ? kind : 0;
      if (b !== blend) { const [sf, df] = blends(kind); gl.blendFunc(sf, df); blend = b; }
      if (program === full) gl.uniform1i(full.uKind, kind);
      const t = c.tex === 0 ? white : textures.get(c.tex) || white;
      if (t !== texture) { gl.activeTexture(gl.TEXTURE0); gl.bindTexture(gl.TEXTURE_2D, t); texture = t; }
      if ((c.key & 3) !== sampler) { sampler = c.key & 3; gl.bindSampler(0, samplers[sampler]); }
      const e = c.extra;
      if (program === full) {
        gl.uniform1i(full.uHasTex2, e && e.tex2 !== 0 && textures.has(e.tex2) ? 1 : 0);
        if (e) {
          gl.activeTexture(gl.TEXTURE1);
          gl.bindTexture(gl.TEXTURE_2D, textures.get(e.tex2) || white);
          gl.bindSampler(1, samplers[e.flags2 & 3]);
          gl.activeTexture(gl.TEXTURE0);
          gl.uniform4fv(full.uC1, e.c1);
          gl.uniform4fv(full.uC2, e.c2);
          gl.uniform1f(full.uP, e.p);
        }
      }
      gl.drawArrays(gl.TRIANGLES, c.first, c.count);
    }
  }

  // The newest frame waits for the next display refresh; one that comes before it replaces it.
  let latest = null, lastFrame = null;
  function paint() {
    requestAnimationFrame(paint);
    if (latest === null) return;
    const data = latest;
    latest = null;
    lastFrame = data;
    const begun = performance.now();
    const frame = decode(data);
    if (frame.width !== screenW || frame.height !== screenH) {
      screenW = frame.width;
      screenH = frame.height;
      fit();
    }
    draw(frame);
    send({ t: 'drawn', f: frame.number });
    stats.commands = frame.commands.length;
    stats.vertices = used / FLOATS;
    const now = performance.now();
    stats.paintMs = stats.paintMs * 0.95 + (now - begun) * 0.05;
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
        send({ t: 'answer', id: event.id, button: label });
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

  function showEnded(text) {
    ended = true;
    shownDialog = null;
    waiting.length = 0;
    dialogPanel.style.display = 'none';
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

  // Text events by their type; other page scripts add theirs with petHouse.on(type, handler).
  const handlers = {
    video: event => showOverlay(event.text || 'Video', event.seconds || 3),
    dialog: event => { if (shownDialog !== event.id && !waiting.some(d => d.id === event.id)) showDialog(event); },
    'dialog-closed': event => closeDialog(event.id),
    ended: () => showEnded('Pet House has quit and saved its progress. Start it again, then reconnect.'),
  };
  window.petHouse = { on: (type, handler) => { handlers[type] = handler; }, send };

  // Binary messages by their first word: a frame, a texture, textures to forget.
  const binary = { 1: data => { stats.received += 1; latest = data; }, 2: receiveTexture, 3: dropTextures };

  function connect() {
    socket = new WebSocket(`ws://${location.host}/ws`);
    socket.binaryType = 'arraybuffer';
    socket.onopen = () => fit();
    socket.onmessage = message => {
      if (typeof message.data === 'string') {
        const event = JSON.parse(message.data);
        const handler = handlers[event.type];
        if (handler) handler(event);
        return;
      }
      const handler = binary[new DataView(message.data).getUint32(0, true)];
      if (handler) handler(message.data);
    };
    // After the game has ended the page waits for the person; a dropped connection retries by itself.
    socket.onclose = () => {
      textures.forEach(t => gl.deleteTexture(t));
      textures.clear();
      if (!ended) setTimeout(connect, 1000);
    };
  }

  fit();
  connect();
})();
