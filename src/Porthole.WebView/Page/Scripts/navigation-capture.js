// Runs at the start of every document (and once in the live page when it is added). Keeps navigations to
// registered schemes from happening and reports their URL through the binding instead. __CONFIG__ is replaced
// by the settings as JSON; run again in a live page, it only updates the settings of the copy already there.
//
// While the app cannot take more (it unsubscribes the binding, or the document starts without it), reports are
// held back and counted instead of sent; the count goes to the app once the binding is back, and survives a
// reload of the same origin in session storage, so that the app can say how many it never got.
(() => {
  const config = __CONFIG__;
  const existing = window.__portholeCaptureState;
  if (existing) { existing.apply(config); return; }
  let binding = window[config.binding];
  const state = { schemes: new Set(), multipleWindows: false, scriptWindows: true };
  let paused = typeof binding !== 'function';
  let held = 0;
  try {
    const carried = Number(sessionStorage.getItem(config.heldKey));
    sessionStorage.removeItem(config.heldKey);
    if (carried > 0) held = carried;
  } catch (e) { }
  const flush = () => {
    if (held === 0 || paused) return;
    const count = held;
    held = 0;
    try { binding(config.heldPrefix + count); } catch (e) { held += count; }
  };
  const control = Object.freeze({
    apply: (c) => { state.schemes = new Set(c.schemes); state.multipleWindows = c.multipleWindows; state.scriptWindows = c.scriptWindows; },
    pause: () => { paused = true; },
    resume: () => { binding = window[config.binding]; paused = typeof binding !== 'function'; flush(); },
  });
  control.apply(config);
  Object.defineProperty(window, '__portholeCaptureState', { value: control });
  addEventListener('pagehide', () => {
    flush();
    if (held > 0) { try { sessionStorage.setItem(config.heldKey, String(held)); held = 0; } catch (e) { } }
  });
  flush();
  const resolve = (u) => { try { return new URL(String(u), document.baseURI).href; } catch (e) { return null; } };
  const captured = (u) => { const href = resolve(u); if (href === null) return null; const colon = href.indexOf(':'); return state.schemes.has(href.slice(0, colon).toLowerCase()) ? href : null; };
  const send = (href) => {
    if (paused) { held++; return; }
    try { binding(href); } catch (e) { held++; }
  };
  if (window.navigation) {
    window.navigation.addEventListener('navigate', (e) => {
      const href = captured(e.destination.url);
      if (href !== null && e.cancelable) { e.preventDefault(); send(href); }
    });
  }
  window.addEventListener('click', (e) => {
    const link = e.target && e.target.closest ? e.target.closest('a[href], area[href]') : null;
    if (!link) return;
    const target = (link.getAttribute('target') || '').toLowerCase();
    if (target === '' || target === '_self') return;
    const href = captured(link.href);
    if (href !== null) { e.preventDefault(); send(href); return; }
    if (target === '_blank' || !state.multipleWindows) { e.preventDefault(); window.location.assign(link.href); }
  }, true);
  const open = window.open;
  window.open = function (url, ...rest) {
    if (url !== undefined && url !== null && url !== '') {
      const href = captured(url);
      if (href !== null) { send(href); return null; }
    }
    if (state.multipleWindows && !state.scriptWindows) return null;
    if (url === undefined || url === null || url === '') return open.call(window, url, ...rest);
    window.location.assign(String(url));
    return null;
  };
  const srcProperty = Object.getOwnPropertyDescriptor(HTMLIFrameElement.prototype, 'src');
  Object.defineProperty(HTMLIFrameElement.prototype, 'src', {
    configurable: true, enumerable: srcProperty.enumerable, get: srcProperty.get,
    set(value) { const href = captured(value); if (href !== null) { send(href); return; } srcProperty.set.call(this, value); },
  });
  const setAttribute = Element.prototype.setAttribute;
  Element.prototype.setAttribute = function (name, value) {
    if (this instanceof HTMLIFrameElement && String(name).toLowerCase() === 'src') {
      const href = captured(value);
      if (href !== null) { send(href); return; }
    }
    return setAttribute.call(this, name, value);
  };
  const removeAttribute = Element.prototype.removeAttribute;
  // Markup given as text is parsed inert first: an iframe inserted with a captured src would start
  // loading before any observer could stop it.
  const innerHtml = Object.getOwnPropertyDescriptor(Element.prototype, 'innerHTML');
  const outerHtml = Object.getOwnPropertyDescriptor(Element.prototype, 'outerHTML');
  const sweepInert = (root) => {
    let found = false;
    for (const frame of root.querySelectorAll('iframe[src]')) {
      const href = captured(frame.getAttribute('src'));
      if (href !== null) { removeAttribute.call(frame, 'src'); send(href); found = true; }
    }
    return found;
  };
  const clean = (html) => {
    const text = String(html);
    if (!/iframe/i.test(text)) return text;
    const template = document.createElement('template');
    innerHtml.set.call(template, text);
    return sweepInert(template.content) ? innerHtml.get.call(template) : text;
  };
  Object.defineProperty(Element.prototype, 'innerHTML', {
    configurable: true, enumerable: innerHtml.enumerable, get: innerHtml.get,
    set(value) { innerHtml.set.call(this, this instanceof HTMLTemplateElement ? value : clean(value)); },
  });
  Object.defineProperty(Element.prototype, 'outerHTML', {
    configurable: true, enumerable: outerHtml.enumerable, get: outerHtml.get,
    set(value) { outerHtml.set.call(this, clean(value)); },
  });
  const insertAdjacentHtml = Element.prototype.insertAdjacentHTML;
  Element.prototype.insertAdjacentHTML = function (position, html) { return insertAdjacentHtml.call(this, position, clean(html)); };
  const contextualFragment = Range.prototype.createContextualFragment;
  Range.prototype.createContextualFragment = function (html) { const fragment = contextualFragment.call(this, html); sweepInert(fragment); return fragment; };
  const sweep = (node) => {
    if (node.nodeType !== 1) return;
    const frames = node.tagName === 'IFRAME' ? [node] : node.getElementsByTagName('iframe');
    for (const frame of frames) {
      const raw = frame.getAttribute('src');
      if (raw === null) continue;
      const href = captured(raw);
      if (href !== null) { removeAttribute.call(frame, 'src'); send(href); }
    }
  };
  new MutationObserver((records) => {
    for (const record of records) {
      if (record.type === 'attributes') { sweep(record.target); continue; }
      for (const node of record.addedNodes) sweep(node);
    }
  }).observe(document, { childList: true, subtree: true, attributes: true, attributeFilter: ['src'] });
})();
