// Sends the page's presses to the host (app.js) and puts each answer in the memory it shares with
// the page, so the page's thread, waiting on it, has it the moment it comes: a request made on that
// thread would cost it far more than the host takes to answer. The presses go one at a time, in
// their order. The shared memory: the number of the last press answered, its status, the answer's
// length (-1 when it did not fit), the microseconds the host took to serve it, then the answer.
// Each answer also comes by message, for a press the page stopped waiting on.
let head = null, bytes = null, queue = Promise.resolve();

self.onmessage = ({ data: m }) => {
  if (m.shared) {
    head = new Int32Array(m.shared, 0, 4);
    bytes = new Uint8Array(m.shared, 16);
    self.postMessage({ ready: true });
    return;
  }
  // Said at once, so the page knows the worker is alive while the host takes its time.
  self.postMessage({ took: m.seq });
  queue = queue.then(() => ask(m));
};

async function ask({ seq, url, body }) {
  let status = 0, data = null, served;
  try {
    const response = await fetch(url, { method: 'POST', body, cache: 'no-store' });
    status = response.status;
    if (status === 200) data = await response.arrayBuffer();
    const timing = performance.getEntriesByName(response.url).at(-1);
    if (timing && timing.responseStart > 0) served = timing.responseStart - timing.requestStart;
    performance.clearResourceTimings();
  } catch (e) {
    // Not taken: the page sends the press by its socket.
  }
  const fits = data !== null && data.byteLength <= bytes.length;
  if (fits) bytes.set(new Uint8Array(data));
  head[1] = status;
  head[2] = data === null ? 0 : fits ? data.byteLength : -1;
  head[3] = served === undefined ? -1000 : Math.round(served * 1000);
  Atomics.store(head, 0, seq);
  self.postMessage({ seq, status, data, served }, data ? [data] : []);
}
