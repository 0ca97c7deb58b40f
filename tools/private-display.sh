# Sourced by the measuring scripts. With no DISPLAY, starts a private Xvfb on a free display, tall
# enough (1920 x 1200) that the app's first window is 540 x 960, waits for its socket and exports
# DISPLAY; its pid is left in xvfb_pid for the script's clean-up.
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 90 189); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] || { display=":$n"; break; }
  done
  Xvfb "$display" -screen 0 1920x1200x24 -noreset -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.05; done
  export DISPLAY="$display"
fi
