// Wraps a script evaluated for the app: one result shape for success and failure alike. __SCRIPT__ is replaced
// by the script's text as a JSON string, run through an indirect eval, so the text never changes this wrapper.
(async () => {
  try {
    const v = await (0, eval)(__SCRIPT__);
    return { ok: true, v: typeof v === 'string' ? v : (v === undefined ? '' : (typeof v === 'function' || typeof v === 'symbol' ? String(v) : JSON.stringify(v))) };
  } catch (e) {
    return { ok: false, v: (e && e.name ? e.name + ': ' : '') + (e && e.message !== undefined ? e.message : String(e)) };
  }
})()
