// Draws the game's frames on a letterboxed canvas and sends touches back in screen pixels
// (origin at the bottom-left, as the game expects).
(() => {
  const canvas = document.getElementById('screen');
  const overlay = document.getElementById('overlay');
  const dialogPanel = document.getElementById('dialog');
  const endedPanel = document.getElementById('ended');
  let shownDialog = null;
  let ended = false;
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

  function connect() {
    socket = new WebSocket(`ws://${location.host}/ws`);
    socket.binaryType = 'blob';
    socket.onmessage = async message => {
      if (typeof message.data === 'string') {
        const event = JSON.parse(message.data);
        window.dispatchEvent(new CustomEvent('pethouse-event', { detail: event })); // sound.js listens
        if (event.type === 'video') showOverlay(event.text || 'Video', event.seconds || 3);
        else if (event.type === 'dialog' && shownDialog !== event.id && !waiting.some(d => d.id === event.id)) showDialog(event);
        else if (event.type === 'dialog-closed') closeDialog(event.id);
        else if (event.type === 'ended') showEnded('Pet House has quit and saved its progress. Start it again, then reconnect.');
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
    // After the game has ended the page waits for the person; a dropped connection retries by itself.
    socket.onclose = () => { if (!ended) setTimeout(connect, 1000); };
  }

  fit();
  connect();
})();
