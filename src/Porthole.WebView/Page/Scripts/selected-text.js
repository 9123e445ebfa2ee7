// Evaluated in the app's own isolated world, so the page's replacements of globals and prototypes change
// nothing here. Gives the text selected now: the focused field's selected range (never a password's), else the
// selection of the document (or same-origin frame) that holds the focus; null when nothing is selected. At most __LIMIT__ UTF-16 units come back.
(() => {
  'use strict';
  const limit = __LIMIT__;
  const clip = (text) => {
    if (text.length <= limit) return text;
    // Never half of a surrogate pair.
    const code = text.charCodeAt(limit - 1);
    return text.slice(0, code >= 0xd800 && code < 0xdc00 ? limit - 1 : limit);
  };
  // The focus may sit in a frame: a same-origin frame's own document holds the selection the user sees; a
  // cross-origin frame's cannot be read from here, and the outer document's selection is not what the user
  // selected, so nothing is copied. Elements are told apart by their names, which work across frames.
  let doc = document;
  let active = doc.activeElement;
  for (let depth = 0; depth < 16; depth++) {
    while (active && active.shadowRoot && active.shadowRoot.activeElement) active = active.shadowRoot.activeElement;
    if (!active || (active.localName !== 'iframe' && active.localName !== 'frame')) break;
    let inner = null;
    try { inner = active.contentDocument; } catch (e) { }
    if (!inner) return null;
    doc = inner;
    active = doc.activeElement;
  }
  const name = active ? active.localName : '';
  if (name === 'input' && String(active.type).toLowerCase() === 'password') return null;
  if (name === 'input' || name === 'textarea') {
    let start = null;
    let end = null;
    try { start = active.selectionStart; end = active.selectionEnd; } catch (e) { }
    if (start !== null && end !== null) return end > start ? clip(active.value.slice(start, end)) : null;
  }
  const selection = doc.getSelection();
  const text = selection ? selection.toString() : '';
  return text.length > 0 ? clip(text) : null;
})()
