// The page's one message bus. Page scripts add a handler for a kind of the host's text messages
// with pageBus.on (each kind keeps every handler added for it, in the order added); app.js hands
// each message it receives to them and sends the page's own messages through the socket it opened.
window.pageBus = (() => {
  const { TAG } = window.PageWire;
  const handlers = new Map(); // kind -> its handlers
  let socket = null;
  return Object.freeze({
    on(kind, handler) {
      if (!handlers.has(kind)) handlers.set(kind, []);
      handlers.get(kind).push(handler);
    },
    // A handler that throws is reported, and the others still get the message.
    deliver(event) {
      for (const handler of handlers.get(event[TAG]) ?? []) {
        try { handler(event); } catch (e) { reportError(e); }
      }
    },
    connect(opened) { socket = opened; },
    // A message of one of the TO_HOST kinds, with its fields; false while no socket is open.
    send(kind, fields) {
      if (!socket || socket.readyState !== WebSocket.OPEN) return false;
      socket.send(JSON.stringify({ [TAG]: kind, ...fields }));
      return true;
    },
  });
})();
