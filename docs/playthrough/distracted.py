#!/usr/bin/env python3
"""A distracted player driving the real game through chained headless launches.

Each launch continues the kept run, plays one look at the drawer and what follows it (a stretch of a burst, or the rest
of a burst and the time away), writes the run's state and quits; the next launch's purchases are chosen from that
state, the way the player looks at the drawer on coming back. Bursts of 2-4 presses a second for 5-20 s, 10-40 s away,
one to three of the cheapest affordable rows it can see (the drawer's first four) on coming back and every 10-20 s of a
burst, and now and then a press on a card, so an open choice is taken within a few seconds.

It sees only the drawer's first four rows: the drawer's scrolling does not move by a fixed step a wheel notch, so a
later row cannot be aimed at. The balance tool's distracted player buys from every row.

usage: distracted.py GAME_DLL SETTINGS_DIR WORK_DIR [SEED]   (SETTINGS_DIR: consent given, no kept run)
Prints the seed, the checks passed, the seconds survived and the launches; DISTRACTED_TRACE=1 prints each launch's state.
"""
import csv, json, math, os, random, subprocess, sys

game, settings, work = sys.argv[1], sys.argv[2], sys.argv[3]
seed = int(sys.argv[4]) if len(sys.argv) > 4 else 1
habits = random.Random(seed)
here = os.path.dirname(os.path.abspath(__file__))
config = os.path.join(here, '..', '..', 'src', 'Brassvale', 'assets', 'Config')

base = {}
growth = 1.5
for line in open(os.path.join(config, 'game_config.csv'), encoding='utf-8'):
    if line.startswith('cost_growth,'):
        growth = float(line.split(',')[1])
for row in csv.reader(l for l in open(os.path.join(config, 'glossary.csv'), encoding='utf-8') if not l.startswith('#')):
    if row and row[0].strip().isdigit():
        base[int(row[0])] = float(row[4])

PRESS = 'tap 540 1500'
CARDS = [714, 1000, 1290]
ROWS = [962, 1254, 1544, 1836]
INTRO = ['wait 30', 'tap 540 922', 'wait 120', 'tap 540 1200', 'wait 8', 'tap 540 1200', 'wait 8', 'tap 540 1200', 'wait 8',
         'tap 540 1200', 'wait 30', 'tap 540 1500', 'wait 130', 'tap 540 1200', 'wait 8', 'tap 540 1200', 'wait 30']
CONTINUE = ['wait 30', 'tap 540 820', 'wait 150']


def price(state, id):
    return math.ceil(base[id] * growth ** state['counts'][id])


def purchases(state, wanted):
    """Rows to tap: one to three of the cheapest affordable among the drawer's first four, as the stock allows."""
    counts = list(state['counts'])
    tokens = state['tokens']
    visible = state['unlocked'][:4]
    taps = []
    for _ in range(wanted):
        best = None
        for row, id in enumerate(visible):
            cost = math.ceil(base[id] * growth ** counts[id])
            if cost <= tokens and (best is None or cost < best[1]):
                best = (row, cost, id)
        if best is None:
            break
        taps.append(best[0])
        tokens -= best[1]
        counts[best[2]] += 1
    return taps


launches = 0


def play(lines):
    global launches
    path = os.path.join(work, 'chunk.txt')
    with open(path, 'w') as f:
        f.write('\n'.join(lines + ['state state.json', 'quit']) + '\n')
    subprocess.run(['dotnet', game, '--headless', '--fast', '--seed', '15', '--settings-dir', settings, '--script', path],
                   cwd=work, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=True)
    launches += 1
    state = json.load(open(os.path.join(work, 'state.json')))
    if os.environ.get('DISTRACTED_TRACE'):
        print(round(state['survivalSeconds'], 1), state['checksPassed'], state['top'], round(state['tokens']), state['quota'],
              round(state['timeLeft'], 1), state['rate'], state['clickValue'], state['unlocked'], file=sys.stderr)
    return state


def burst_lines(seconds, rate):
    lines, frames, next_card = [], int(seconds * 60), int(habits.uniform(1, 3) * 60)
    gap = max(8, int(60 / rate))
    t = 0
    while t < frames:
        if t >= next_card:
            lines.append(f'tap 540 {habits.choice(CARDS)}')
            next_card = t + int(habits.uniform(2, 4) * 60)
        else:
            lines.append(PRESS)
        lines.append(f'wait {gap}')
        t += gap
    return lines


state = None
chunk = list(INTRO)
while True:
    rate, burst = habits.uniform(2, 4), habits.uniform(5, 20)
    # The burst, cut at each look: the launch ends there and the next one's look is chosen from its state.
    left = burst
    first = state is None
    while True:
        look_in = habits.uniform(10, 20)
        part = min(left, look_in)
        chunk += burst_lines(part, rate)
        left -= part
        if left <= 0:
            break
        state = play(chunk)
        if state['bankrupt']:
            break
        chunk = CONTINUE[:]
        taps = purchases(state, habits.randint(1, 3))
        if taps:
            chunk += ['tap 540 1860', 'wait 20'] + sum(([f'tap 958 {ROWS[r]}', 'wait 20'] for r in taps), []) + ['tap 540 660', 'wait 20']
    if state is not None and state['bankrupt']:
        break
    chunk.append(f'wait {int(habits.uniform(10, 40) * 60)}')
    state = play(chunk)
    if state['bankrupt']:
        break
    chunk = CONTINUE[:]
    taps = purchases(state, habits.randint(1, 3))
    if taps:
        chunk += ['tap 540 1860', 'wait 20'] + sum(([f'tap 958 {ROWS[r]}', 'wait 20'] for r in taps), []) + ['tap 540 660', 'wait 20']

print(json.dumps({'seed': seed, 'checksPassed': state['checksPassed'], 'survivalSeconds': round(state['survivalSeconds'], 1),
                  'launches': launches}))
