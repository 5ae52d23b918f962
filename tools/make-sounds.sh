#!/usr/bin/env bash
# Synthesises the game's sound effects (content/Audios/Sfx) and music loops (content/Audios/Bgm)
# with sox: noise bursts, sweeps, plucks and chord pads, mono Ogg Vorbis. Running it again writes
# the same files (sox's random source is fixed with -R).
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v sox >/dev/null || ! sox -h 2>/dev/null | grep -qw vorbis; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq sox libsox-fmt-base >/dev/null
fi

SFX=content/Audios/Sfx
BGM=content/Audios/Bgm
mkdir -p "$SFX" "$BGM"
RATE=44100

# A part of a sound: sox -n with the given synth and effects, as a pipe input for mixing.
# partn N: the synth makes N channels (one per generator), mixed down to one.
part() { partn 1 "$@"; }
partn() { local n=$1; shift; echo "|sox -R -r $RATE -c $n -n -r $RATE -c 1 -p $*"; }

# sfx NAME PART... : mixes the parts (one part is used as it is), normalises, writes NAME.ogg.
sfx() {
  local name=$1; shift
  if [ $# -eq 1 ]; then
    sox -R "$1" -C 3 "$SFX/$name.ogg" norm -3
  else
    sox -R -m "$@" -C 3 "$SFX/$name.ogg" norm -3
  fi
}

# Hundredths from a variant index, so each numbered variant is a little different.
v() { awk -v a="$1" -v b="$2" -v i="$3" 'BEGIN { printf "%.3f", a + b * i }'; }

# --- numbered variants --------------------------------------------------------------------------
for i in 0 1 2 3; do  # a card flies: a short airy whoosh
  sfx "SendCard_0$i" "$(part synth "$(v 0.22 0.03 $i)" pinknoise band -n "$(v 1800 250 $i)" 1200 fade h 0.08 "$(v 0.22 0.03 $i)" 0.12 gain -4)"
done
for i in 0 1 2; do  # a card turns over: a fluttering flick
  sfx "ReversalCard_0$i" "$(part synth "$(v 0.14 0.02 $i)" whitenoise gain -6 highpass "$(v 2200 400 $i)" tremolo "$(v 55 10 $i)" 80 fade t 0.004 "$(v 0.14 0.02 $i)" 0.1)"
done
for i in 0 1; do  # a card lands: a soft papery thud
  sfx "CardMove_0$i" "$(part synth 0.16 brownnoise lowpass "$(v 1100 250 $i)" fade q 0.003 0.16 0.13)" \
    "$(part synth 0.08 sine "$(v 150 25 $i)" fade q 0 0.08 0.07 gain -6)"
done
for i in 0 1 2 3 4; do  # a card appears: a bright two-note pluck
  f=$(v 880 55 $i)
  sfx "CreateCard_0$i" "$(part synth 0.45 pluck "$f" fade q 0 0.45 0.4)" \
    "$(part synth 0.4 pluck "$(v "$f" 0.5 "$f")" fade q 0 0.4 0.35 delay 0.06 gain -3)" \
    "$(part synth 0.12 pinknoise highpass 3000 fade q 0.01 0.12 0.1 gain -12)"
done
for i in 0 1 2; do  # into the hand: rising whoosh
  sfx "HandCardStart_0$i" "$(part synth 0.25 pinknoise band -n "$(v 1400 200 $i)" 900 fade h 0.12 0.25 0.1)" \
    "$(part synth 0.25 sine "$(v 300 30 $i)-$(v 800 60 $i)" fade h 0.1 0.25 0.12 gain -16)"
done
for i in 0 1 2; do  # lands in the hand: a tap
  sfx "HandCardEnd_0$i" "$(part synth 0.07 brownnoise lowpass "$(v 900 150 $i)" fade q 0.002 0.07 0.06)" \
    "$(part synth 0.09 sine "$(v 200 20 $i)" fade q 0 0.09 0.08 gain -8)"
done
for i in 0 1 2; do  # picked up: a light click
  sfx "SelectCard_0$i" "$(part synth 0.05 pluck "$(v 1500 180 $i)" fade q 0 0.05 0.04)" \
    "$(part synth 0.04 whitenoise gain -6 highpass 4000 fade q 0.001 0.04 0.035 gain -10)"
done
for i in 0 1; do  # laid on a stack: a low knock
  sfx "ToStack_0$i" "$(part synth 0.14 sine "$(v 130 20 $i)-70" fade q 0 0.14 0.12)" \
    "$(part synth 0.1 brownnoise lowpass 700 fade q 0.002 0.1 0.09 gain -4)"
done
for i in 0 1 2; do  # an ordinary hit: a punchy thump
  sfx "GenericPunch_Impact_0$i" "$(part synth 0.25 sine "$(v 95 10 $i)-38" overdrive 12 fade q 0 0.25 0.2)" \
    "$(part synth 0.12 brownnoise lowpass "$(v 1600 300 $i)" fade q 0.001 0.12 0.1 gain -2)"
done
for i in 0 1 2; do  # a guarded hit: a hollow wooden knock
  sfx "Wood_Impact_0$i" "$(part synth 0.18 pluck "$(v 210 30 $i)" band "$(v 700 90 $i)" 400 fade q 0 0.18 0.15)" \
    "$(part synth 0.05 whitenoise band 2500 800 fade q 0.001 0.05 0.045 gain -8)"
done
for i in 0 1 2; do  # a card scales away: a long rising whoosh
  sfx "CardFly_0$i" "$(part synth "$(v 0.5 0.06 $i)" pinknoise band -n "$(v 2400 300 $i)" 1600 fade h 0.25 "$(v 0.5 0.06 $i)" 0.22)" \
    "$(part synth 0.5 sine "$(v 500 40 $i)-$(v 1500 100 $i)" fade h 0.2 0.5 0.25 gain -18)"
done
for i in 0 1 2; do  # a use lands: airy swish with a shimmer
  sfx "WindMagic_LightImpact_0$i" "$(part synth 0.35 pinknoise highpass "$(v 1500 300 $i)" fade h 0.03 0.35 0.3)" \
    "$(partn 2 synth 0.4 sine "$(v 1760 110 $i)" sine "$(v 2637 150 $i)" remix - fade q 0 0.4 0.35 gain -12)"
done
for i in 0 1 2; do  # something is thrown: a quick swipe
  sfx "Throw_0$i" "$(part synth "$(v 0.16 0.02 $i)" pinknoise band -n "$(v 1200 200 $i)" 700 fade h 0.1 "$(v 0.16 0.02 $i)" 0.05)"
done
for i in 0 1 2; do  # the bottom printer writes: pen scratches
  sfx "Write_0$i" "$(part synth "$(v 0.3 0.05 $i)" whitenoise band "$(v 3800 400 $i)" 1500 tremolo "$(v 24 5 $i)" 90 fade t 0.01 "$(v 0.3 0.05 $i)" 0.08 gain -3)"
done

# --- single sounds ------------------------------------------------------------------------------
sfx DragCard "$(part synth 0.3 pinknoise band 1500 900 fade h 0.06 0.3 0.2)"
sfx Bubble "$(part synth 0.09 sine 320-950 fade q 0.005 0.09 0.05)"
sfx PrinterClick "$(part synth 0.025 square 1800 fade q 0 0.025 0.02)" "$(part synth 0.02 whitenoise gain -6 highpass 5000 gain -10)"
sfx Click "$(part synth 0.03 square 1200 gain -6 lowpass 4000 fade q 0 0.03 0.025)" "$(part synth 0.03 sine 600 fade q 0 0.03 0.025 gain -6)"
sfx Healing "$(part synth 0.7 sine 523.25 fade q 0.01 0.7 0.55)" "$(part synth 0.62 sine 659.25 fade q 0.01 0.62 0.5 delay 0.08)" \
  "$(part synth 0.54 sine 783.99 fade q 0.01 0.54 0.45 delay 0.16)" "$(part synth 0.46 sine 1046.5 fade q 0.01 0.46 0.4 delay 0.24)"
sfx LightDied "$(part synth 0.6 sine 1400-500 fade q 0.01 0.6 0.5)" "$(part synth 0.6 pinknoise highpass 3000 fade h 0.02 0.6 0.5 gain -14)"
sfx FireMagic_Drone01 "$(part synth 1.2 brownnoise lowpass 900 tremolo 7 40 fade h 0.2 1.2 0.6)" "$(part synth 1.2 pinknoise band 2500 1500 tremolo 11 60 fade h 0.3 1.2 0.7 gain -10)"
sfx ScaleDied "$(part synth 0.5 pinknoise band -n 3000 2000 fade h 0.02 0.5 0.45)" "$(part synth 0.5 sine 900-300 fade q 0 0.5 0.4 gain -12)"
sfx CardStart1 "$(part synth 0.6 pinknoise band -n 900 700 fade h 0.3 0.6 0.25)" "$(part synth 0.5 pluck 220 fade q 0 0.5 0.4 delay 0.25)" "$(part synth 0.4 pluck 330 fade q 0 0.4 0.35 delay 0.3 gain -3)"
sfx CardStart2 "$(part synth 0.5 pinknoise band -n 1300 900 fade h 0.25 0.5 0.2)" "$(part synth 0.45 pluck 293.66 fade q 0 0.45 0.4 delay 0.2)" "$(part synth 0.4 pluck 440 fade q 0 0.4 0.35 delay 0.26 gain -3)"
sfx ResetCard "$(part synth 0.08 brownnoise lowpass 1200 fade q 0.002 0.08 0.07 repeat 5)" "$(part synth 0.5 pinknoise band 1600 1000 fade h 0.05 0.5 0.4 gain -8)"
sfx LostSan "$(part synth 0.7 sine 440-220 fade q 0.01 0.7 0.55)" "$(part synth 0.7 sine 466-233 fade q 0.01 0.7 0.55 gain -4)"
sfx AddSan "$(part synth 0.8 triangle 110-55 tremolo 6 60 fade h 0.05 0.8 0.5)" "$(part synth 0.8 pinknoise lowpass 600 fade h 0.2 0.8 0.5 gain -8)"
sfx CardUp "$(part synth 0.18 sine 988 fade q 0 0.18 0.15)" "$(part synth 0.16 sine 1480 fade q 0 0.16 0.14 delay 0.05 gain -4)"
sfx Shake "$(part synth 0.6 brownnoise lowpass 300 tremolo 14 70 fade h 0.03 0.6 0.4)"
sfx DarkStart "$(part synth 0.5 sine 80-35 overdrive 15 fade q 0 0.5 0.4)" "$(part synth 0.3 brownnoise lowpass 900 fade q 0.002 0.3 0.25 gain -3)"
sfx DarkFace "$(partn 2 synth 1.2 sine 147 sine 155.6 remix - tremolo 3 50 fade h 0.3 1.2 0.6)" "$(part synth 1.2 pinknoise lowpass 500 fade h 0.4 1.2 0.6 gain -10)"
sfx Night "$(partn 3 synth 1.6 sine 196 sine 233.08 sine 293.66 remix - fade h 0.5 1.6 0.9)" "$(part synth 1.6 pinknoise band 400 300 fade h 0.6 1.6 0.8 gain -14)"
sfx Danger "$(part synth 0.25 square 220 gain -6 lowpass 1500 fade q 0 0.25 0.2 pad 0 0.1 repeat 2)" "$(part synth 1.05 sine 55 fade h 0.1 1.05 0.4 gain -4)"
sfx Nextlevel "$(part synth 0.35 pluck 392 fade q 0 0.35 0.3)" "$(part synth 0.35 pluck 523.25 fade q 0 0.35 0.3 delay 0.15)" \
  "$(part synth 0.35 pluck 659.25 fade q 0 0.35 0.3 delay 0.3)" "$(part synth 0.9 pluck 783.99 fade q 0 0.9 0.7 delay 0.45)"
sfx GlassBottles "$(part synth 0.3 sine 2093 fade q 0 0.3 0.28)" "$(part synth 0.3 sine 2637 fade q 0 0.3 0.28 delay 0.09 gain -2)" \
  "$(part synth 0.4 sine 1760 fade q 0 0.4 0.35 delay 0.18 gain -3)"
sfx Resis "$(part synth 0.8 sawtooth 110-165 lowpass 900 fade h 0.05 0.8 0.3)" "$(part synth 0.6 pinknoise band -n 1500 1000 fade h 0.3 0.6 0.2 gain -8)"
sfx DiceUse "$(part synth 0.04 brownnoise band 1800 900 fade q 0.001 0.04 0.035 pad 0 0.03 repeat 7)" "$(part synth 0.6 pinknoise band 2500 1500 fade h 0.05 0.6 0.4 gain -16)"
sfx DiceJump "$(part synth 0.06 pluck 900 band 1500 800 fade q 0 0.06 0.05)" "$(part synth 0.05 brownnoise lowpass 1500 fade q 0.001 0.05 0.045 gain -6)"
sfx DiceWin "$(part synth 0.25 pluck 523.25 fade q 0 0.25 0.2)" "$(part synth 0.25 pluck 659.25 fade q 0 0.25 0.2 delay 0.1)" \
  "$(part synth 0.6 pluck 1046.5 fade q 0 0.6 0.5 delay 0.2)" "$(part synth 0.6 sine 1568 fade q 0 0.6 0.5 delay 0.2 gain -10)"
sfx DiceDefeat "$(part synth 0.35 triangle 330-300 fade q 0 0.35 0.3)" "$(part synth 0.6 triangle 262-220 fade q 0 0.6 0.5 delay 0.3)"
sfx Cake "$(part synth 0.12 sine 500-1200 fade q 0.005 0.12 0.08)" "$(part synth 0.3 pinknoise highpass 2000 fade q 0.02 0.3 0.25 gain -10 delay 0.08)"
sfx BoulderImpact "$(part synth 0.5 sine 60-30 overdrive 18 fade q 0 0.5 0.45)" "$(part synth 0.4 brownnoise lowpass 500 fade q 0.002 0.4 0.35)"
sfx DarkMagicBuff "$(partn 2 synth 0.9 sine 220-110 sine 233-117 remix - tremolo 9 60 fade h 0.05 0.9 0.5)" "$(part synth 0.9 pinknoise band 700 400 fade h 0.2 0.9 0.5 gain -8)"
sfx FireHit "$(part synth 0.35 brownnoise lowpass 2500 fade q 0.001 0.35 0.3)" "$(part synth 0.35 pinknoise band 3000 2000 tremolo 30 50 fade q 0.01 0.35 0.3 gain -6)"
sfx FireMagicEpicImpact "$(part synth 1.0 sine 70-28 overdrive 20 fade q 0 1.0 0.85)" "$(part synth 1.0 brownnoise lowpass 1800 fade q 0.002 1.0 0.85)" \
  "$(part synth 0.8 pinknoise band 3000 2000 tremolo 20 60 fade h 0.01 0.8 0.7 gain -6)"
sfx DarkMagicProjectile "$(part synth 0.6 sine 300-150 tremolo 12 70 fade h 0.1 0.6 0.3)" "$(part synth 0.6 pinknoise band -n 1000 600 fade h 0.25 0.6 0.3 gain -6)"
sfx FireMagicExplosion "$(part synth 0.8 brownnoise lowpass 1400 overdrive 10 fade q 0.001 0.8 0.7)" "$(part synth 0.7 sine 90-35 fade q 0 0.7 0.6 gain -2)"
sfx FireMagicBallProjectile "$(part synth 0.5 pinknoise band -n 1800 1200 tremolo 25 50 fade h 0.15 0.5 0.25)" "$(part synth 0.5 brownnoise lowpass 700 fade h 0.1 0.5 0.3 gain -6)"

# --- music loops: chord pads over a pulse, fading at both ends so the loop joins quietly -------
# chord SECONDS NOTE... : a soft pad of triangle waves with a slow swell.
chord() {
  local len=$1; shift
  local gens=() n=0
  for f in "$@"; do gens+=(triangle "$f"); n=$((n + 1)); done
  echo "|sox -R -r $RATE -c $n -n -r $RATE -c 1 -p synth $len ${gens[*]} remix - lowpass 1800 fade h 0.6 $len 0.8 gain -6"
}
# pulse SECONDS BEAT FREQ COUNT : a low plucked note every BEAT seconds.
pulse() { echo "|sox -R -n -r $RATE -c 1 -p synth 0.2 sine $3 fade q 0 0.2 0.18 pad 0 $(v "$2" -0.2 1) repeat $(($4 - 1)) trim 0 $1"; }

# bgm NAME PADS PULSE : pads concatenated, mixed with the pulse, reverb, written quietly.
bgm() {
  local name=$1 pads=$2 pulse=$3 tmp
  tmp=$(mktemp -d)
  eval "sox -R $pads $tmp/pads.wav"
  sox -R -m -v 1 "$tmp/pads.wav" -v 0.5 "$pulse" "$tmp/mix.wav" gain -6 reverb 40 50 60
  sox -R "$tmp/mix.wav" -C 0 "$BGM/$name.ogg" trim 0 "$(soxi -D "$tmp/pads.wav")" norm -6 rate 22050
  rm -rf "$tmp"
}

q() { printf '"%s" ' "$@"; }
bgm Title "$(q "$(chord 4 220 261.63 329.63)" "$(chord 4 174.61 220 261.63)" "$(chord 4 130.81 196 261.63)" "$(chord 4 196 246.94 293.66)" \
  "$(chord 4 220 261.63 329.63)" "$(chord 4 174.61 220 261.63)" "$(chord 4 130.81 196 329.63)" "$(chord 4 164.81 207.65 246.94)")" \
  "$(pulse 32 1 110 32)"
bgm Night "$(q "$(chord 4 146.83 174.61 220)" "$(chord 4 116.54 146.83 174.61)" "$(chord 4 98 116.54 146.83)" "$(chord 4 110 138.59 164.81)" \
  "$(chord 4 146.83 174.61 220)" "$(chord 4 116.54 146.83 174.61)" "$(chord 4 98 116.54 146.83)" "$(chord 4 110 138.59 164.81)")" \
  "$(pulse 32 0.8 55 40)"
bgm Road "$(q "$(chord 3 164.81 196 246.94)" "$(chord 3 130.81 164.81 196)" "$(chord 3 196 246.94 293.66)" "$(chord 3 146.83 185 220)" \
  "$(chord 3 164.81 196 246.94)" "$(chord 3 130.81 164.81 196)" "$(chord 3 196 246.94 293.66)" "$(chord 3 146.83 185 220)")" \
  "$(pulse 24 0.25 82.41 96)"

echo "$(ls "$SFX" | wc -l) sounds, $(ls "$BGM" | wc -l) music loops, $(du -sh content/Audios | cut -f1) in content/Audios"
