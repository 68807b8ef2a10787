"""Sets or clears the X display's Xft.dpi, which desktops use to say how much they scale windows.

usage: window-scale.py DPI   (192 is a 200 % display; 0 removes the setting)
"""
import sys

from Xlib import Xatom, display


def main():
    dpi = int(sys.argv[1])
    d = display.Display()
    root = d.screen().root
    atom = d.intern_atom("RESOURCE_MANAGER")
    if dpi > 0:
        root.change_property(atom, Xatom.STRING, 8, f"Xft.dpi:\t{dpi}\n".encode())
    else:
        root.delete_property(atom)
    d.flush()
    d.close()


main()
