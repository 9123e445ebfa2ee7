// Runs at the start of every document, in the page's own world. Tells the app, through the binding, which
// permission the page asks for (once per kind and document); the browser denies what the settings do not grant,
// and this script changes no answer. __CONFIG__ is replaced by the settings as JSON.
(() => {
  const config = __CONFIG__;
  const binding = window[config.binding];
  if (typeof binding !== 'function') return;
  try { delete window[config.binding]; } catch (e) { }
  const told = new Set();
  const tell = (kind) => { if (told.has(kind)) return; told.add(kind); try { binding(kind); } catch (e) { } };
  const wrap = (owner, name, kinds) => {
    if (!owner) return;
    const original = owner[name];
    if (typeof original !== 'function') return;
    const wrapped = {
      [name](...args) {
        for (const kind of kinds(args)) tell(kind);
        return Reflect.apply(original, this, args);
      },
    }[name];
    try { Object.defineProperty(owner, name, { value: wrapped, writable: true, configurable: true, enumerable: false }); } catch (e) { }
  };
  const media = (args) => {
    const c = args[0] || {};
    const kinds = [];
    if (c.video) kinds.push('camera');
    if (c.audio) kinds.push('microphone');
    return kinds;
  };
  if (window.Notification) wrap(window.Notification, 'requestPermission', () => ['notifications']);
  if (window.Geolocation) {
    wrap(Geolocation.prototype, 'getCurrentPosition', () => ['geolocation']);
    wrap(Geolocation.prototype, 'watchPosition', () => ['geolocation']);
  }
  if (window.MediaDevices) wrap(MediaDevices.prototype, 'getUserMedia', media);
  if (window.Clipboard) {
    wrap(Clipboard.prototype, 'read', () => ['clipboard-read']);
    wrap(Clipboard.prototype, 'readText', () => ['clipboard-read']);
  }
})();
