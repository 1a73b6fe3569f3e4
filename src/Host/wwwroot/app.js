// Draws the game's frames on a letterboxed canvas and sends touches back in screen pixels
// (origin at the bottom-left, as the game expects).
(() => {
  const canvas = document.getElementById('screen');
  const overlay = document.getElementById('overlay');
  const ctx = canvas.getContext('2d');
  let socket = null;

  function fit() {
    const scale = Math.min(window.innerWidth / canvas.width, window.innerHeight / canvas.height);
    const w = canvas.width * scale, h = canvas.height * scale;
    canvas.style.width = w + 'px';
    canvas.style.height = h + 'px';
    canvas.style.left = (window.innerWidth - w) / 2 + 'px';
    canvas.style.top = (window.innerHeight - h) / 2 + 'px';
  }

  function send(message) {
    if (socket && socket.readyState === WebSocket.OPEN) socket.send(JSON.stringify(message));
  }

  function toScreen(event) {
    const r = canvas.getBoundingClientRect();
    const x = (event.clientX - r.left) / r.width * canvas.width;
    const y = canvas.height - (event.clientY - r.top) / r.height * canvas.height;
    return { x, y };
  }

  function pointer(kind) {
    return event => {
      event.preventDefault();
      if (kind === 'move' && event.buttons === 0 && event.pointerType === 'mouse') return;
      const p = toScreen(event);
      send({ t: kind, id: event.pointerId, x: p.x, y: p.y });
    };
  }

  canvas.addEventListener('pointerdown', e => { canvas.setPointerCapture(e.pointerId); pointer('down')(e); });
  canvas.addEventListener('pointermove', pointer('move'));
  canvas.addEventListener('pointerup', pointer('up'));
  canvas.addEventListener('pointercancel', pointer('cancel'));
  window.addEventListener('keydown', e => { if (e.key === 'Escape') send({ t: 'key', key: 'Escape' }); });
  document.addEventListener('visibilitychange', () => send({ t: 'visible', v: !document.hidden }));
  window.addEventListener('resize', fit);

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

  function connect() {
    socket = new WebSocket(`ws://${location.host}/ws`);
    socket.binaryType = 'blob';
    socket.onmessage = async message => {
      if (typeof message.data === 'string') {
        const event = JSON.parse(message.data);
        if (event.type === 'video') showOverlay(event.text || 'Video', event.seconds || 3);
        return;
      }
      const bitmap = await createImageBitmap(message.data);
      if (canvas.width !== bitmap.width || canvas.height !== bitmap.height) {
        canvas.width = bitmap.width;
        canvas.height = bitmap.height;
        fit();
      }
      ctx.drawImage(bitmap, 0, 0);
      document.body.dataset.frames = String((Number(document.body.dataset.frames) || 0) + 1);
    };
    socket.onclose = () => setTimeout(connect, 1000);
  }

  fit();
  connect();
})();
