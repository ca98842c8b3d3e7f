// Compiles our contracts and writes what the game deploys (ABI and creation code) to content/chain.
// Run after changing a contract: node tools/chain/build.mjs
import fs from 'node:fs';
import path from 'node:path';
import { createRequire } from 'node:module';
import { fileURLToPath } from 'node:url';

const here = path.dirname(fileURLToPath(import.meta.url));
/**
 * An ES module has no require of its own, so one is made here; it looks for solc from this
 * script's folder, not the working directory.
 */
const solc = createRequire(import.meta.url)('solc');
const sources = path.join(here, 'contracts');
const out = path.join(here, '..', '..', 'content', 'chain');

/**
 * Sources are keyed by bare file name and no import callback is passed to the compiler, so a
 * contract's import must resolve to one of these keys.
 */
const input = {
  language: 'Solidity',
  sources: Object.fromEntries(fs.readdirSync(sources).filter(f => f.endsWith('.sol')).sort()
    .map(f => [f, { content: fs.readFileSync(path.join(sources, f), 'utf8') }])),
  settings: {
    optimizer: { enabled: true, runs: 200 },
    outputSelection: { '*': { '*': ['abi', 'evm.bytecode.object', 'evm.methodIdentifiers'] } },
  },
};
const output = JSON.parse(solc.compile(JSON.stringify(input)));
/**
 * The list also carries warnings, which don't stop the build. An error exits before anything is
 * written, leaving earlier artifacts as they were.
 */
const errors = (output.errors || []).filter(e => e.severity === 'error');
if (errors.length) {
  console.error(errors.map(e => e.formattedMessage).join('\n'));
  process.exit(1);
}
fs.mkdirSync(out, { recursive: true });
for (const name of ['SeventhContract', 'PayFuelManager']) {
  // File and contract must share the name: PayFuelManager is looked up as PayFuelManager inside
  // PayFuelManager.sol, and a mismatch throws here.
  const contract = output.contracts[name + '.sol'][name];
  const artifact = { abi: contract.abi, bytecode: contract.evm.bytecode.object };
  fs.writeFileSync(path.join(out, name + '.json'), JSON.stringify(artifact, null, 1) + '\n');
  console.log('wrote', path.join('content', 'chain', name + '.json'));
}
