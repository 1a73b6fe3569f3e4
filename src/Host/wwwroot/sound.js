// Plays the game's sounds with Web Audio, as the host tells: "play" starts a sound (or, for one
// already playing, changes its volume and its place between the ears), "stop" ends it. Browsers let a page sound only after a
// touch, so the audio starts with the first tap; the music and loops that began before it join
// then, while the one-off sounds from before it are let go.
// What was played is kept in window.pageSounds (newest last) for a developer or a test to read.
(() => {
  const voices = new Map(); // id -> { event, source, gain, panner, stopped }
  const buffers = new Map(); // url -> Promise of the decoded sound
  const played = [];
  const MAX_LOG = 500;
  let ctx = null;
  window.pageSounds = played;

  function note(entry) {
    entry.at = performance.now();
    played.push(entry);
    if (played.length > MAX_LOG) played.splice(0, played.length - MAX_LOG);
  }

  const running = () => ctx !== null && ctx.state === 'running';

  function unlock() {
    if (ctx === null) {
      const Context = window.AudioContext || window.webkitAudioContext;
      if (!Context) return;
      ctx = new Context();
    }
    const waiting = () => { for (const voice of voices.values()) if (!voice.source && !voice.starting) start(voice); };
    if (ctx.state === 'suspended') ctx.resume().then(waiting, () => {});
    else waiting();
  }

  // Some browsers count only the end of a touch as the gesture that may start sound.
  for (const kind of ['pointerdown', 'touchend', 'click', 'keydown']) window.addEventListener(kind, unlock, true);
  document.addEventListener('visibilitychange', () => {
    if (ctx === null) return;
    if (document.hidden) ctx.suspend(); else ctx.resume();
  });

  function load(url) {
    if (!buffers.has(url)) {
      const loading = fetch(url)
        .then(answer => { if (!answer.ok) throw new Error(`${url}: ${answer.status}`); return answer.arrayBuffer(); })
        .then(bytes => ctx.decodeAudioData(bytes));
      loading.catch(() => buffers.delete(url)); // a failed fetch is tried again next time
      buffers.set(url, loading);
    }
    return buffers.get(url);
  }

  async function start(voice) {
    voice.starting = true;
    let buffer;
    try {
      buffer = await load(voice.event.url);
    } catch (e) {
      console.warn('sound not loaded', voice.event.clip, e);
      voices.delete(voice.event.id);
      return;
    }
    if (voice.stopped) return;
    const source = ctx.createBufferSource();
    source.buffer = buffer;
    source.loop = !!voice.event.loop;
    source.playbackRate.value = voice.event.pitch || 1;
    const gain = ctx.createGain();
    gain.gain.value = voice.event.volume;
    // A sound placed to a side of the view is heard from that side, where the browser can pan.
    const panner = ctx.createStereoPanner ? ctx.createStereoPanner() : null;
    if (panner) {
      panner.pan.value = voice.event.pan || 0;
      source.connect(gain).connect(panner).connect(ctx.destination);
    } else {
      source.connect(gain).connect(ctx.destination);
    }
    source.onended = () => { if (voices.get(voice.event.id) === voice) voices.delete(voice.event.id); };
    source.start(0, (voice.event.at || 0) % buffer.duration);
    voice.source = source;
    voice.gain = gain;
    voice.panner = panner;
    note({ op: 'play', clip: voice.event.clip, volume: voice.event.volume, loop: source.loop, pan: panner ? panner.pan.value : null });
  }

  function play(event) {
    const known = voices.get(event.id);
    if (known) {
      known.event = event;
      if (known.gain) known.gain.gain.setTargetAtTime(event.volume, ctx.currentTime, 0.02);
      if (known.panner) known.panner.pan.setTargetAtTime(event.pan || 0, ctx.currentTime, 0.02);
      note({ op: 'volume', clip: event.clip, volume: event.volume, loop: !!event.loop, pan: event.pan || 0 });
      return;
    }
    // Before the first tap only a loop waits for it; a one-off sound would come too late.
    if (!running() && !event.loop) return;
    const voice = { event, source: null, gain: null, panner: null, stopped: false, starting: false };
    voices.set(event.id, voice);
    if (running()) start(voice);
  }

  function stop(id) {
    const voice = voices.get(id);
    if (!voice) return;
    voices.delete(id);
    voice.stopped = true;
    if (voice.source) {
      voice.source.stop();
      note({ op: 'stop', clip: voice.event.clip });
    }
  }

  const { TO_PAGE, SOUND_OP } = window.PageWire;
  window.pageBus.on(TO_PAGE.SOUND, event => {
    if (event.op === SOUND_OP.PLAY) play(event);
    else if (event.op === SOUND_OP.STOP) stop(event.id);
  });
  window.pageBus.on(TO_PAGE.ENDED, () => { for (const id of [...voices.keys()]) stop(id); });
})();
