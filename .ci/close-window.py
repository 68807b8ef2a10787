"""Asks an X window to close as its close box does: a WM_PROTOCOLS client message carrying WM_DELETE_WINDOW.

usage: close-window.py WINDOW_ID   (decimal or 0x hex; `xdotool windowclose` would destroy the window instead)
"""
import sys

from Xlib import X, display, protocol


def main():
    wid = int(sys.argv[1], 0)
    d = display.Display()
    window = d.create_resource_object("window", wid)
    protocols = d.intern_atom("WM_PROTOCOLS")
    delete = d.intern_atom("WM_DELETE_WINDOW")
    offered = window.get_wm_protocols() or []
    if delete not in offered:
        sys.exit(f"close-window: window {wid:#x} does not take WM_DELETE_WINDOW")
    event = protocol.event.ClientMessage(window=window, client_type=protocols, data=(32, [delete, X.CurrentTime, 0, 0, 0]))
    window.send_event(event, event_mask=X.NoEventMask)
    d.flush()
    d.close()
    print(f"close-window: WM_DELETE_WINDOW sent to {wid:#x}")


main()
