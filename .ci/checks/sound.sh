#!/usr/bin/env bash
# Sound comes out of a real audio server: the menu music, recorded from a null sink, is not silence.
exec bash "$(dirname "$0")/../sound-proof.sh"
