// Runs the model hub's own client for one text-to-image call, against loopback stand-ins.
// stdin: one JSON object { provider, model, inputs, parameters, accessToken, routerBase, hubBase }.
// stdout: one JSON line, {"ok":true,"bytes":N,"type":"..."} or {"ok":false,"error":"..."}.
// Exit code 0 for either answer; 2 when the input itself is unusable.
import { setLogger, textToImage } from "@huggingface/inference";

const ROUTER = "https://router.huggingface.co";
const HUB = "https://huggingface.co";

function fail(message) {
  process.stderr.write(`text-to-image.mjs: ${message}\n`);
  process.exit(2);
}

async function readStdin() {
  const chunks = [];
  for await (const chunk of process.stdin) chunks.push(chunk);
  return Buffer.concat(chunks).toString("utf8");
}

let call;
try {
  call = JSON.parse(await readStdin());
} catch (error) {
  fail(`stdin is not one JSON object: ${error.message}`);
}
for (const name of ["provider", "model", "inputs", "accessToken", "routerBase", "hubBase"]) {
  if (typeof call?.[name] !== "string" || call[name] === "") fail(`"${name}" must be a non-empty string`);
}

// Matches a whole origin only, so that a look-alike host is not taken for the real one.
function rebase(url, from, to) {
  if (url === from || url.startsWith(from + "/") || url.startsWith(from + "?")) return to.replace(/\/+$/, "") + url.slice(from.length);
  return null;
}

function redirect(url) {
  const moved = rebase(url, ROUTER, call.routerBase) ?? rebase(url, HUB, call.hubBase) ?? url;
  // A test never reaches past this machine: a call the client makes directly to a provider fails here.
  if (/^https?:/i.test(moved)) {
    const host = new URL(moved).hostname;
    if (!["127.0.0.1", "localhost", "[::1]", "::1"].includes(host)) throw new Error(`refused to reach ${moved}: only loopback peers are allowed`);
  }
  return moved;
}

const realFetch = globalThis.fetch;
globalThis.fetch = async (input, init) => {
  if (typeof input === "string") return realFetch(redirect(input), init);
  if (input instanceof URL) return realFetch(redirect(input.href), init);
  if (input instanceof Request) {
    const to = redirect(input.url);
    return realFetch(to === input.url ? input : new Request(to, input), init);
  }
  return realFetch(input, init);
};

// The client logs through console by default; stdout is kept for the one result line.
setLogger({ debug: console.error, info: console.error, log: console.error, warn: console.error, error: console.error });

// The client's pauses between queue polls do not hold the process open on their own.
const keepAlive = setInterval(() => {}, 1000);
let result;
try {
  const blob = await textToImage({
    provider: call.provider,
    model: call.model,
    inputs: call.inputs,
    parameters: call.parameters,
    accessToken: call.accessToken,
  });
  result = { ok: true, bytes: blob.size, type: blob.type };
} catch (error) {
  result = { ok: false, error: String(error?.message ?? error).replace(/\s+/g, " ") };
}
clearInterval(keepAlive);
process.stdout.write(JSON.stringify(result) + "\n");
